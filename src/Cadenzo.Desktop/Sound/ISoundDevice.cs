using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>A sound device the game plays on, watched for going away mid-song (<see cref="SoundOutput.Watch"/>).</summary>
internal interface ISoundDevice : IAudioOutput
{
    /// <summary>How the log names it.</summary>
    string Name { get; }

    /// <summary>Whether the device has taken no audio for <paramref name="seconds"/> since it last did, or
    /// has failed (never before its first buffer: a device may take a second or two to start).</summary>
    bool HasStalled(long nowTicks, double seconds);

    /// <summary>Lets go of a device that stopped taking audio: it renders nothing more, and nothing
    /// calls into it again (it may never answer).</summary>
    void Detach();

    /// <summary>Stops it and closes the device (unless it was let go).</summary>
    void CloseDevice();
}
