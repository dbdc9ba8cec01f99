using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The objects of a built recording scene that tests and tools reach for.</summary>
public sealed class RecordingSceneParts
{
    public required LevelScene level;
    public required NoteRecorder recorder;
    public required NoteRecorderStorage storage;
    public required NoteRecorderTargetList targetList;
    public required SimpleToolbarHelper toolbar;
    public required Button playButton;
    public required Button saveButton;
    public required Button stopButton;
    public required Dropdown modeDropdown;
}
