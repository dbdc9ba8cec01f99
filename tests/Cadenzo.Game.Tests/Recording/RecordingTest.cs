using Cadenzo.Testing;

namespace Cadenzo.Tests.Recording;

/// <summary>
/// Base of tests that build a note recorder. The engine reset drops objects without destroying them,
/// so the recorder's class-level references are cleared here; a recorder left registered would make
/// every later test's note areas record instead of judging.
/// </summary>
public abstract class RecordingTest : EngineTest
{
    protected RecordingTest() => ClearRecorder();

    public override void Dispose()
    {
        ClearRecorder();
        base.Dispose();
    }

    private static void ClearRecorder()
    {
        NoteRecorder.INSTANCE = null;
        NoteRecordingHook.Current = null;
    }
}
