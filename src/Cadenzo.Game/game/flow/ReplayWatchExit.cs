using Cadenzo.Engine;

/// <summary>In a replay watched from the game: Esc goes back to the replays list (a watched replay
/// has no pause; a question or panel that holds the keys keeps Esc for itself).</summary>
public sealed class ReplayWatchExit : Component
{
    protected override void Update()
    {
        if (InputRig.GetKeyDown(KeyCode.Escape) && ModalInput.Allows(this)) ReplayWatch.Return();
    }
}
