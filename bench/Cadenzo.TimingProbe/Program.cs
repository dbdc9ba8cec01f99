using Cadenzo.TimingProbe;

// Timing measurements of the real program's parts, run by hand (see README "Timing measurements"):
//   clock silent|device|server [SECONDS]   how steadily the DSP clock reads between the output's buffers
//   window [SECONDS] [poll|nopoll]     key stamps and input-reading cost in a real window (send keys with xdotool)
//   stamps SECONDS ITEMS OUT [reader|noreader] [normal|raised|realtime|best]
//                                      every Space press's stamp while drawing ITEMS a frame (bench/scripts/stamp-delay.sh)
string mode = args.Length > 0 ? args[0] : "";
double seconds = args.Length > 2 && mode == "clock" ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)
    : args.Length > 1 && mode == "window" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
return mode switch
{
    "clock" when args.Length > 1 && args[1] is "silent" or "device" or "server" => ClockProbe.Run(args[1], seconds),
    "window" => WindowProbe.Run(seconds, poll: !(args.Length > 2 && args[2] == "nopoll")),
    "stamps" when args.Length > 3 => StampProbe.Run(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
        int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3], useReader: !(args.Length > 4 && args[4] == "noreader"),
        priority: args.Length > 5 && Enum.TryParse<Cadenzo.Desktop.ThreadScheduling>(args[5], ignoreCase: true, out var wanted) ? wanted : Cadenzo.Desktop.ThreadScheduling.Best),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: clock silent|device|server [SECONDS] | window [SECONDS] [poll|nopoll] | stamps SECONDS ITEMS OUT [reader|noreader] [normal|raised|realtime|best]");
    return 2;
}
