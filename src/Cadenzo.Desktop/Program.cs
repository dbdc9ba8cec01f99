using Cadenzo.Desktop;

var parsed = DesktopOptions.Parse(args);
if (parsed.options is not { } options) return parsed.Report();
Cadenzo.Engine.RemoteConfig.OverrideAddress(options.remoteConfig);
Cadenzo.Engine.Application.urlOpener = DesktopUrlOpener.Open;
return new DesktopGame(options).Run();
