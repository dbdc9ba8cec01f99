/*
 * Checks where the on-screen buttons stand in levels of five to eight lanes when the player has
 * already moved a button of the four-lane layout. The settings are stored first, because the level
 * is built from them; the helper then loads the level and returns the button centres from left to
 * right.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Tests.Import;

public class LaneButtonsTests : EngineTest
{
    private static List<float> TrackButtonCentres(int lanes)
    {
        CoreRig.StartAudio();
        var song = CoreRig.Song(new[] { CoreRig.Note(0, 8, NoteAction.Tap) }, 10f);
        song.lanes = lanes;
        SceneManager.LoadSceneNow("Level", _ => LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions { trackCount = lanes })), CoreRig.LevelBuildIndex);
        // One frame runs before the button rectangles are measured.
        Step();
        // Sorting by X makes index i the i-th lane from the left, whatever order the search
        // returns.
        return GameObject.FindObjectsOfType<VirtualButton>().Select(b => b.GetComponent<RectTransform>()!.screenRect.center.X).Order().ToList();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Wider_levels_get_one_button_under_each_lane_and_leave_the_saved_four_lane_layout_alone(int lanes)
    {
        Screen.SetSize(1000, 2000);
        StoredSettings.SetInt(ControlPlaces.UnitsKey, 1); // a layout of this version, in canvas units
        StoredSettings.SetFloat("Track0BtnX", 900f); // the player moved the four-lane button 0 far right
        StoredSettings.SetFloat("Track0BtnY", 300f);

        var centres = TrackButtonCentres(lanes);

        Assert.Equal(lanes, centres.Count);
        for (int i = 0; i < lanes; i++) Assert.Equal(ControlLayout.LaneCenterX(i, lanes), centres[i], 1);
        Assert.Equal(900f, StoredSettings.GetFloat("Track0BtnX"));
        // Button 4 exists only in wider levels, so a key for it would mean their layout had been
        // saved too.
        Assert.False(StoredSettings.HasKey("Track4BtnX"));
    }
}
