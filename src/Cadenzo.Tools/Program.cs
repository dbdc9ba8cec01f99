using Cadenzo.Engine;
using Cadenzo.Tools;

// Engine log lines are shown by the commands themselves, as plain notes on stderr; an authoring
// tool leaves no log file in the player's data folder.
Log.ToConsole = false;
Log.ToFile = false;
return ToolCommands.Run(args, Console.Out, Console.Error);
