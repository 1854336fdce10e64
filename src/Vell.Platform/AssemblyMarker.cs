namespace Vell.Platform; internal static class AssemblyMarker { }
