using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Gives every note area below it the name of the key that presses its track, and holds the
/// four direction key codes that complete swipes. Acts once, at scene start.</summary>
public class KeyboardInputHandler : Component
{
    public StringList keyMapping = new();
    public KeyCode up = KeyCode.None;
    public KeyCode down = KeyCode.None;
    public KeyCode left = KeyCode.None;
    public KeyCode right = KeyCode.None;
    public NoteArea[] noteAreas = Array.Empty<NoteArea>();

    protected override void Start()
    {
        noteAreas = GetComponentsInChildren<NoteArea>();
        for (int i = 0; i < noteAreas.Length; i++)
        {
            noteAreas[i].keyboardInputHandler = this;
            noteAreas[i].key = i < keyMapping.Count ? keyMapping[i] ?? "" : "";
            noteAreas[i].laneIndex = i;
        }
        if (keyMapping.Count < noteAreas.Length)
            Log.Warning($"KeyboardInputHandler on '{gameObject.name}' has {keyMapping.Count} key names for {noteAreas.Length} note areas; " +
                        $"the areas from index {keyMapping.Count} on get no key. Add one name per track to keyMapping.");
    }

    /// <summary>The key code that completes a swipe in this direction.</summary>
    public KeyCode KeyFor(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => up,
        SwipeDirection.Down => down,
        SwipeDirection.Left => left,
        SwipeDirection.Right => right,
        _ => KeyCode.None,
    };
}
