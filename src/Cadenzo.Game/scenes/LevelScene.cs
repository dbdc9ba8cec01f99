using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The objects of a built level scene that the game flow, tools and tests reach for.</summary>
public sealed class LevelScene
{
    public required SongItem song;
    public required LevelOptions options;
    public required GameObject root;
    public required SongManager songManager;
    public required TrackManager trackManager;
    public required ComboSystem comboSystem;
    public required StatsSystem statsSystem;
    public required KeyboardInputHandler keyboardInputHandler;
    public required TapEffectPool effectPool;
    public required ColorfulNotesHandler colorfulNotes;
    public required Camera camera;
    public required Track[] tracks;
    public required NoteArea[] noteAreas;
    public required TrackTriggerArea[] triggerAreas;
    /// <summary>Distance from the line, in track units, within which a note can be taken.</summary>
    public required float reachUnits;
    public LevelHud? hud;
    public Autoplay? autoplay;
    /// <summary>The section loop of practice (A and B marks, passes).</summary>
    public SectionLoop? sectionLoop;
}
