/*
 * Lays out the loading screen once and hands its changeable parts to the components that drive it.
 * Build first creates the canvas with its texts, spinner and progress group, then adds
 * MyLoadingManager and PreparationStatus on a separate object and assigns them the labels they
 * need. It sets no song text itself, so the title, chart and status labels start empty.
 */
using System.Numerics;
using Cadenzo.Engine;

/// <summary>The loading scene: the chosen song's title and chart while the level is prepared.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        SceneScreenSetup.AddScreenSettings();
        var safe = LayoutEditorWidgets.SafeAreaCanvas("Loading Canvas", 0, withBackground: true);
        FlowUi.Label(FlowUi.At("Caption", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(1000, 90)), "Now loading", 56f, FlowUi.DimText);
        var name = FlowUi.Label(FlowUi.At("Level Name", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1000, 160)), "", 110f, FlowUi.TextColor, bold: true);
        var chart = FlowUi.Label(FlowUi.At("Chart Name", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(1000, 70)), "", 52f, FlowUi.Accent);
        var spinner = FlowUi.At("Spinner", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(140, 140));
        FlowUi.Panel(spinner, FlowUi.Accent, new Sprite("Star", SpriteShape.Star));
        spinner.gameObject.AddComponent<Spinner>();
        FlowUi.Label(FlowUi.At("Hint", safe.transform, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(1000, 120)),
            "Play with your lane keys (shown on the buttons) or tap them. Esc pauses.", 40f, FlowUi.DimText);
        var progress = FlowUi.At("Audio Progress", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(900, 120));
        // The anchors span the group's top edge, so a width of 0 means the group's full 900 units;
        // only the height of 24 is absolute.
        var fill = ProgressBar.Build("Bar", progress.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -10), new Vector2(0, 24), FlowUi.Accent);
        var status = FlowUi.Label(FlowUi.Rect("Status", progress.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40), new Vector2(0, 70)), "", 40f, FlowUi.DimText);
        // Bar and status are children of this group, so one switch hides both; the manager gets
        // the group object as well as its parts.
        progress.gameObject.SetActive(false);
        var manager = new GameObject("Loading").AddComponent<MyLoadingManager>();
        manager.NameTxt = name;
        manager.ChartTxt = chart;
        manager.ProgressGroup = progress.gameObject;
        manager.ProgressFill = fill;
        manager.StatusTxt = status;
        manager.IsLevelReady = GameBuild.IsLevelReady;
        // Parented to the safe area rather than the progress group, so this line stays visible
        // while that group is hidden.
        var preparation = FlowUi.Label(FlowUi.At("Preparation", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -460), new Vector2(1000, 70)), "", 40f, FlowUi.DimText);
        var prepared = manager.gameObject.AddComponent<PreparationStatus>();
        prepared.Label = preparation;
        prepared.Progress = GameBuild.PreparedLevels;
    }
}
