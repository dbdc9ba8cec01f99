namespace Cadenzo.Engine;

/// <summary>Told when the mixer takes back a voice whose clip ended (or that it had to steal).</summary>
internal interface IVoiceOwner
{
    void OnVoiceReclaimed(VoiceHandle handle);
}
