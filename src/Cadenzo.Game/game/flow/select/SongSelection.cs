using Cadenzo.Engine;

/// <summary>
/// The chart the player stands on in song select: the chosen chart of the song whose row has the
/// keyboard focus (or one of whose controls has it). <see cref="onChartChosen"/> is raised once when it changes (another song focused,
/// or Left/Right chose another chart), the place for work that follows the selection, such as a preview.
/// Checked after each frame's work; nothing is allocated while it stays.
/// </summary>
public class SongSelection : Component
{
    public KeyboardNavigator? navigator;

    /// <summary>Raised with the chart newly chosen.</summary>
    public BindableEvent<ChartFacts> onChartChosen = new();

    /// <summary>The chart chosen now, or null when no song row has the focus.</summary>
    public ChartFacts? current { get; private set; }

    /// <summary>The song of <see cref="current"/>, or null with it.</summary>
    public SongEntry? currentSong { get; private set; }

    protected override void LateUpdate()
    {
        // The row's own controls (its Remove button) stand for the row: the song is still the one they belong to.
        var row = navigator != null && navigator.focused.IsAlive() ? navigator.focused!.GetComponentInParent<iLevels>() : null;
        var chart = row?.song is { } song && row.item?.keptMessage == null ? song.chosenChart : null;
        if (ReferenceEquals(chart, current)) return;
        current = chart;
        currentSong = chart != null ? row!.song : null;
        if (chart != null) onChartChosen.Invoke(chart);
    }
}
