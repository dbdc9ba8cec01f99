using Cadenzo.Desktop;

var parsed = DesktopOptions.Parse(args);
if (parsed.options is not { } options) return parsed.Report();
// Before the window library touches the display: without one it would crash, not explain.
if (Cadenzo.Desktop.Window.DisplayCheck.Problem() is string noDisplay) { Console.Error.WriteLine(noDisplay); return 1; }
Cadenzo.Engine.RemoteConfig.OverrideAddress(options.remoteConfig);
Cadenzo.Engine.Application.urlOpener = DesktopUrlOpener.Open;
return new DesktopGame(options).Run();
