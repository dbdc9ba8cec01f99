/*
 * Checks the in-play control button: where it places itself at start, and what it leaves in stored
 * settings for the editor's copy of the same control. The two kinds of button share no object;
 * they meet only through the keys made of the button name plus X or Y. A frame has to be stepped
 * after building a button before its place and scale are read or stored.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Controls;

public class ButtonsTests : EngineTest
{
    private readonly LayoutRig rig = new();


    [Fact]
    public void On_a_first_run_the_in_play_button_stores_its_scene_place_and_the_editor_then_shows_it_there()
    {
        var level = LayoutRig.Canvas("Level");
        var play = LayoutRig.InPlayButton(level, "Track0Btn", new Vector2(270, 230));
        rig.Step();
        Assert.Equal(270f, StoredSettings.GetFloat("Track0BtnX"));
        Assert.Equal(230f, StoredSettings.GetFloat("Track0BtnY"));
        Assert.Equal(new Vector2(270, 230), play.Setted);
        Assert.Equal(1f, Buttons.BtnScale);

        // With the level gone, stored settings are the only way 270, 230 can reach the editor
        // copy, which is built at 900, 900 on purpose.
        Component.DestroyImmediate(level.gameObject);
        var editor = LayoutRig.Canvas("Editor");
        var copy = LayoutRig.EditorButton(editor, "Track0Btn", new Vector2(900, 900));
        rig.Step();
        Assert.Equal(new Vector2(270, 230), LayoutRig.XY(copy));
    }

    [Fact]
    public void Before_any_level_ran_the_editor_copy_stays_where_the_editor_puts_it()
    {
        var editor = LayoutRig.Canvas("Editor");
        var copy = LayoutRig.EditorButton(editor, "Track0Btn", new Vector2(900, 900));
        rig.Step();
        Assert.Equal(new Vector2(900, 900), LayoutRig.XY(copy));
        // The editor copy only reads at start. Had it stored its own place here, a later level
        // would take that instead of its scene place.
        Assert.False(StoredSettings.HasKey("Track0BtnX"));
    }

    [Fact]
    public void The_in_play_button_takes_the_saved_place_and_scale()
    {
        StoredSettings.SetFloat("PauseBtnX", 900);
        StoredSettings.SetFloat("PauseBtnY", 1700);
        StoredSettings.SetFloat("scale", 0.75f);
        var level = LayoutRig.Canvas("Level");
        var pause = LayoutRig.InPlayButton(level, "PauseBtn", new Vector2(100, 100));
        rig.Step();
        Assert.Equal(new Vector2(900, 1700), LayoutRig.XY(pause));
        Assert.Equal(new Vector3(0.75f), pause.transform.localScale);
        // The 0.75 scale shrinks the button around its centre, so the centre stays at the stored
        // 900.
        Assert.Equal(900f, pause.GetComponent<RectTransform>()!.screenRect.center.X, 3);
    }

    [Fact]
    public void updatepositions_reapplies_the_stored_place()
    {
        var level = LayoutRig.Canvas("Level");
        var b = LayoutRig.InPlayButton(level, "Track1Btn", new Vector2(400, 200));
        rig.Step();
        // Only X is changed. Y keeps the 200 that the first frame stored from the scene place,
        // hence 500, 200 without another frame.
        StoredSettings.SetFloat("Track1BtnX", 500);
        b.updatepositions();
        Assert.Equal(new Vector2(500, 200), LayoutRig.XY(b));
    }
}
