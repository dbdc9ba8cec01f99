/*
 * Drives the preview through the loaded menu scene instead of calling the controller directly.
 * Menu() loads the scene, then swaps in a controller built on the instant decoder and recording
 * output, along with a clock read from the field now. Frames advances that clock and steps the
 * engine together, so the debounce and fades run on counted frames. The tests move the focus,
 * choose a level or press Escape, then check which keys were decoded and what is still playing.
 */
using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;

namespace Cadenzo.Tests.Preview;

/// <summary>The real menu's preview: it follows the focused entry and stops when the focus leaves the
/// list, when a question opens over it and when a level is chosen. Stepped frames, a fake decoder.</summary>
public class MenuPreviewTests : FlowTest
{
    private sealed class InstantDecoder : IPreviewDecoder
    {
        public readonly List<string> keys = new();
        public Task<AudioClip?> Decode(PreviewRequest request, CancellationToken cancel)
        {
            keys.Add(request.key);
            // 2000 mono samples at 100 Hz make a 20 s clip, longer than the 15 s section that
            // Menu() requests.
            return Task.FromResult<AudioClip?>(new AudioClip(request.key, new float[2000], 1, 100));
        }
    }

    private sealed class Output : IPreviewOutput
    {
        public string? playing;
        public void Play(AudioClip clip) => playing = clip.name;
        public void SetVolume(float volume) { }
        public void Stop() => playing = null;
    }

    private readonly InstantDecoder decoder = new();
    private readonly Output output = new();
    private double now;

    private (MenuPreview preview, KeyboardNavigator navigator, iLevelsManager list) Menu()
    {
        GameBuild.Register();
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Step();
        var preview = GameObject.FindObjectOfType<MenuPreview>()!;
        preview.controller = new PreviewController(decoder, output);
        preview.requestOf = buildIndex => new PreviewRequest(iLevelsManager.LevelName(buildIndex), null, null, 0, 15);
        preview.clock = () => now;
        Step();
        // The navigator sitting on a ModalDialog is excluded; Single throws unless exactly one
        // other remains.
        var navigator = GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);
        return (preview, navigator, GameObject.FindObjectOfType<iLevelsManager>()!);
    }

    private void Frames(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            // The clock moves before the step, so the frame already sees the new time.
            now += 1.0 / 60;
            Step();
        }
    }

    [Fact]
    public void Plays_the_focused_entry_and_stops_when_a_level_is_chosen()
    {
        var (_, navigator, list) = Menu();
        navigator.Focus(list.ilevels[1].GetComponent<Button>());
        Frames(0.1);
        Assert.Empty(decoder.keys); // not yet held long enough
        // 0.1 s and 0.3 s give 6 + 18 frames, 0.4 s of focus in total.
        Frames(0.3);
        Assert.Equal(new[] { list.ilevels[1].NameTxt!.text }, decoder.keys);
        Assert.Equal(decoder.keys[0], output.playing);

        list.ilevels[1].GotoLevel();
        Frames(0.25);
        Assert.Null(output.playing);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("quit prompt")]
    public void Stops_when_the_focus_leaves_the_list(string where)
    {
        var (_, navigator, list) = Menu();
        navigator.Focus(list.ilevels[0].GetComponent<Button>());
        Frames(0.5);
        Assert.NotNull(output.playing);
        if (where == "button") navigator.Focus(GameObject.Find("Settings Button")!.GetComponent<Button>());
        else TapKey(KeyCode.Escape);
        Frames(0.25);
        Assert.Null(output.playing);
    }
}
