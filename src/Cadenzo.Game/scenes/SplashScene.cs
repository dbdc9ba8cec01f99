/*
 * Builds the splash screen in one pass: the screen settings and manager object come first, then a
 * safe-area canvas that parents the logo, the texts and the footer, whose label is handed to a
 * PreparationStatus.
 */
using System.Numerics;
using Cadenzo.Engine;

/// <summary>The splash scene: the game's name on the dark theme for three seconds, then the menu.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        SceneScreenSetup.AddScreenSettings();
        new GameObject("Splash").AddComponent<SplashScreenManger>();
        var safe = LayoutEditorWidgets.SafeAreaCanvas("Splash Canvas", 0, withBackground: true);
        var mark = FlowUi.At("Logo", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(360, 360));
        FlowUi.Panel(mark, FlowUi.Accent, new Sprite("Ring", SpriteShape.Ring));
        // Shares the ring's anchor and offset, so the 150-unit diamond sits centred inside the
        // 360-unit ring; move both together.
        var note = FlowUi.At("Logo Note", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(150, 150));
        FlowUi.Panel(note, FlowUi.AccentWarm, new Sprite("Diamond", SpriteShape.Diamond));
        FlowUi.Label(FlowUi.At("Title", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1000, 200)), "CADENZO", 150f, FlowUi.TextColor, bold: true);
        FlowUi.Label(FlowUi.At("Tagline", safe.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1000, 90)), "tap to the beat", 56f, FlowUi.DimText);
        // Anchored to the bottom edge rather than the centre, so its offset of 120 doesn't depend
        // on the canvas height.
        var footer = FlowUi.Label(FlowUi.At("Footer", safe.transform, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(1000, 80)), "Loading...", 40f, FlowUi.DimText);
        var status = footer.gameObject.AddComponent<PreparationStatus>();
        status.Label = footer;
        status.Progress = GameBuild.PreparedLevels;
        // Same wording as the label's starting text; change both together to keep them matching.
        status.DoneText = "Loading...";
    }
}
