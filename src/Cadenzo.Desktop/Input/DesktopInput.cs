using Cadenzo.Desktop.Window;

namespace Cadenzo.Desktop;

/// <summary>Turns mouse, touch points and keys into the input rig's touches and keys.</summary>
internal sealed class DesktopInput
{
    public DesktopInput(DesktopOptions options) { }
    public void Poll(Letterbox box) { }
}
