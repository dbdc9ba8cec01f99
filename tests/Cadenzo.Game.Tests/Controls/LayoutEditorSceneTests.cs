/*
 * Runs the real editor scene, and the preview scene after it, through simulated touches instead of
 * calling the buttons' methods. A drag is Down, Move and Up with a frame stepped after each, so
 * that the scene sees every phase. Moving a button changes only the scene; tapping Save writes its
 * place to stored settings, from which the preview reads it. The last test covers screen setup
 * rather than input.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Controls;

/// <summary>The editor scene as built, driven with one finger: drag, save, resize, preview.</summary>
public class LayoutEditorSceneTests : EngineTest
{
    private readonly LayoutRig rig = new();


    /// <summary>
    /// Throws with the object's name, so a renamed or missing object fails with a readable message
    /// instead of a null reference.
    /// </summary>
    private static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " missing");

    private static Vector2 Centre(string name) => Find(name).GetComponent<RectTransform>()!.screenRect.center;

    [Fact]
    public void Dragging_a_button_and_saving_stores_its_snapped_place_and_the_preview_shows_it_there()
    {
        SceneManager.LoadSceneNow(LayoutEditorScene.SceneName, LayoutEditorScene.Build);
        rig.Step();
        var from = Centre("Track0Btn");
        rig.Down(from);
        rig.Step();
        // The drop point is off the grid on purpose: 520, 640 snaps to 500, 600.
        rig.Move(new Vector2(520, 640));
        rig.Step();
        rig.Up(new Vector2(520, 640));
        rig.Step();
        rig.Step();
        Assert.Equal(new Vector2(500, 600), LayoutRig.XY(Find("Track0Btn").GetComponent<MenuButtons>()!));
        // Dragging alone must not store anything, or a player could not leave the editor without
        // keeping the change.
        Assert.False(StoredSettings.HasKey("Track0BtnX"));

        rig.Tap(Centre("Save"));
        Assert.Equal(500f, StoredSettings.GetFloat("Track0BtnX"));
        Assert.Equal(600f, StoredSettings.GetFloat("Track0BtnY"));

        SceneManager.LoadSceneNow(LayoutEditorPreviewScene.SceneName, LayoutEditorPreviewScene.Build);
        rig.Step();
        var inPlay = Find("Track0Btn");
        // The preview builds the in-play kind of button, not the editor's, so this also proves
        // that both kinds read the same stored place.
        Assert.NotNull(inPlay.GetComponent<Buttons>());
        Assert.Equal(new Vector2(500, 600), Centre("Track0Btn"));
    }

    [Fact]
    public void Dropping_a_button_on_another_warns_and_Save_sends_it_back()
    {
        SceneManager.LoadSceneNow(LayoutEditorScene.SceneName, LayoutEditorScene.Build);
        rig.Step();
        var from = Centre("Track0Btn");
        var other = Centre("Track1Btn");
        rig.Down(from);
        rig.Step();
        rig.Move(other);
        rig.Step();
        rig.Up(other);
        rig.Step();
        var button = Find("Track0Btn");
        // The first child is the overlap warning. It shows as soon as the button is dropped,
        // before Save is tapped.
        Assert.True(button.transform.GetChild(0).gameObject.activeSelf);

        rig.Tap(Centre("Save"));
        Assert.False(StoredSettings.HasKey("Track0BtnX"));
        // Save refuses the overlapping place and returns the button to where it stood before the
        // drag, which also clears the warning.
        Assert.Equal(from, Centre("Track0Btn"));
        Assert.False(button.transform.GetChild(0).gameObject.activeSelf);
        Assert.Contains("overlaps another button", Find("Status").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_size_slider_scales_the_editor_buttons_and_is_stored()
    {
        SceneManager.LoadSceneNow(LayoutEditorScene.SceneName, LayoutEditorScene.Build);
        rig.Step();
        var r = Find("SizeSlider").GetComponent<RectTransform>()!.screenRect;
        // The tap lands one pixel inside the right end, so the value falls slightly short of the
        // maximum; the check therefore uses a lower limit.
        rig.Tap(new Vector2(r.xMax - 1, r.center.Y));
        Assert.True(StoredSettings.GetFloat("scale") > 1.45f);
        Assert.Equal(StoredSettings.GetFloat("scale"), Find("PauseBtn").transform.localScale.X);
    }

    [Fact]
    public void The_editor_scene_fits_its_safe_area_and_sets_orientation_and_frame_rate()
    {
        Screen.SetSize(1080, 2340, new Rect(0, 0, 1080, 2250));
        // Starts from landscape so that the portrait check can only pass if the scene sets the
        // orientation itself.
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        SceneManager.LoadSceneNow(LayoutEditorScene.SceneName, LayoutEditorScene.Build);
        rig.Step();
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Equal(60, Application.targetFrameRate);
        var safe = Find("SafeArea").GetComponent<RectTransform>()!.screenRect;
        // The controls stop at the safe area's top, 2250, while the background below must still
        // fill the full 2340.
        Assert.Equal(2250f, safe.yMax, 2);
        var bg = Find("Background").GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(2340f, bg.yMax, 2);
    }
}
