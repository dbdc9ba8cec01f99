using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The layout editor: one movable copy of each control button (the track buttons and pause) on a
/// grid, with Save and Reset for the button touched last, a warning mark on overlap, the common
/// size slider and a Back button to the menu.
/// </summary>
public static class LayoutEditorScene
{
    public const string SceneName = "LayoutEditor";

    /// <summary>The scene's entry for the build list table (a tool scene, loadable by name).</summary>
    public static SceneEntry Entry => new(SceneName, "Scenes/LayoutEditor.scene", Build);

    /// <summary>Grid pitch: 100 pixels on a 1080-pixel-wide screen, in proportion elsewhere.</summary>
    public static float GridPitchPixels => MathF.Max(10f, MathF.Round(100f * Screen.width / 1080f));

    public static void Build(Scene scene)
    {
        var settings = new GameObject("Screen");
        settings.AddComponent<OrientationHelper>().targetRotation = ScreenOrientation.Portrait;
        Screen.orientation = ScreenOrientation.Portrait;
        settings.AddComponent<ForceFPS>().forcedFrameRate = 60;

        var safe = LayoutEditorWidgets.SafeAreaCanvas("Canvas", 0, withBackground: true);
        var selection = safe.gameObject.AddComponent<LayoutEditorSelection>();
        var top = new Vector2(0.5f, 1f);

        // The layout of the playfield the player has chosen: upscroll keeps its own, with the lane
        // buttons at the top, so the tools then stand at the bottom.
        var playfield = PlayfieldSettings.Geometry();
        var tools = playfield.IsUpscroll ? new Vector2(0.5f, 0f) : top;
        Vector2 At(float x, float fromTop) => new(x, playfield.IsUpscroll ? 640f + fromTop : fromTop);

        FlowUi.Label("Title", safe.transform, top, new Vector2(0, -80), new Vector2(1000, 90), "Control layout", 64f).bold = true;
        selection.statusText = FlowUi.Label("Status", safe.transform, tools, At(0, -170), new Vector2(1000, 70),
            "Drag a button (or Enter and arrows), then Save. A red mark: it overlaps.", 30f);

        LayoutEditorWidgets.ActionButton("Save", safe.transform, tools, At(-170, -270), new Vector2(300, 100), "Save", selection.SaveSelected);
        LayoutEditorWidgets.ActionButton("Reset", safe.transform, tools, At(170, -270), new Vector2(300, 100), "Reset", selection.ResetSelected);

        FlowUi.Label("SizeLabel", safe.transform, tools, At(0, -380), new Vector2(800, 60), "Button size", 36f);
        var slider = LayoutEditorWidgets.SizeSlider("SizeSlider", safe.transform, tools, At(0, -450), new Vector2(700, 60));
        slider.gameObject.AddComponent<iBtnSizer>();

        LayoutEditorWidgets.ActionButton("Back", safe.transform, new Vector2(0f, 1f), new Vector2(120, -80), new Vector2(180, 90), "Back",
            () => SceneManager.LoadScene(1));
        safe.gameObject.AddComponent<KeyboardNavigator>().onBack.AddListener(() => SceneManager.LoadScene(1));

        // Stored places are whole-screen pixels, so the buttons stand beside the safe area, not in it.
        var area = FlowUi.Fill("Buttons", safe.transform.parent!);
        float grid = GridPitchPixels;
        for (int i = 0; i < ControlLayout.EditableTrackButtons; i++)
            AddMovable(area.transform, selection, ControlLayout.TrackSavedButton(i, playfield), false, ControlLayout.DefaultTrackButtonPosition(i, ControlLayout.EditableTrackButtons, playfield), grid);
        AddMovable(area.transform, selection, ControlLayout.PauseSavedButton, true, ControlLayout.DefaultPauseButtonPosition(), grid);
    }

    private static void AddMovable(Transform parent, LayoutEditorSelection selection, string savedButton, bool isPause, Vector2 place, float grid)
    {
        var rt = LayoutEditorWidgets.ControlButton(savedButton, parent, LayoutEditorWidgets.ControlText(savedButton), isPause);
        LayoutEditorWidgets.PlaceAtScreenPoint(rt, place);
        var go = rt.gameObject;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(LayoutEditorWidgets.ControlSize, LayoutEditorWidgets.ControlSize);
        var movable = go.AddComponent<MenuButtons>();
        movable.SavedButton = savedButton;
        movable.grid_scale = grid;
        // Press to pick the button up (it follows the finger on the grid), release to put it down.
        var relay = go.AddComponent<PointerEventRelay>();
        relay.onPointerDown.AddListener(() => { selection.Select(movable); if (!movable.isMoving) movable.Moveit(); });
        relay.onPointerUp.AddListener(() => { if (movable.isMoving) movable.Moveit(); });
        // Keyboard players focus the button and move it with the arrows.
        var mover = go.AddComponent<KeyboardControlMover>();
        mover.movable = movable;
        mover.selection = selection;
        var button = go.AddComponent<Button>();
        button.targetGraphic = null; // keeps the button's own colours; the focus ring shows the focus
        button.onClick.AddListener(mover.PickUp);
    }
}
