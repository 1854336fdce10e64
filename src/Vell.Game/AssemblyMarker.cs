namespace Vell; internal static class AssemblyMarker { }
