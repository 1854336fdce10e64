// The game's namespaces, for the game and every project that uses it (they link this file):
// the game's types are used by their plain names.
global using Vell.Channels;
global using Vell.Cloud;
global using Vell.Data;
global using Vell.Data.Saving;
global using Vell.Input;
global using Vell.Scenes;
global using Vell.Screens;
global using Vell.Services;
global using Vell.Shell;
global using Vell.Simulation;
global using Vell.Statistics;
