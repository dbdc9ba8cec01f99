/*
 * Checks how InputRig turns key changes, fed at any time, into down, held and up answers that stay
 * fixed for a frame. Changes are fed first, Step then makes them visible, and only after that are
 * the answers read. Key codes, names bound to key codes, names fed directly and on-screen buttons
 * are covered, including several sources holding one name.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Input;

public class KeyInputTests : EngineTest
{
    /// <summary>What each frame saw of a key: D = down, H = held, U = up, '.' = nothing.</summary>
    private static string Seen(bool down, bool held, bool up) =>
        (down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "") is { Length: > 0 } s ? s : ".";

    /// <summary>
    /// Runs a timeline: one entry per frame, the key changes fed before that frame ('p' press,
    /// 'r' release, '-' none), and returns what each frame saw.
    /// </summary>
    private static string Run(string timeline, Action<bool> feed, Func<string> read)
    {
        var seen = new List<string>();
        foreach (var frame in timeline.Split(' '))
        {
            // Changes within an entry are fed in order with no Step between them, and '-' matches
            // neither branch.
            foreach (var change in frame)
                if (change == 'p') feed(true);
                else if (change == 'r') feed(false);
            Step();
            seen.Add(read());
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// A frame shows at most one change, and further ones wait their turn. In "p rp - r" the second
    /// frame shows only the release (U), the third the waiting press (DH), and the fourth the last
    /// release (U).
    /// </summary>
    [Theory]
    [InlineData("p - - r -", "DH H H U .")]
    [InlineData("pr - -", "DH U .")]          // a quick tap between two frames is not lost
    [InlineData("p rp - r", "DH U DH U")]     // released and pressed again between frames
    [InlineData("prpr - - - -", "DH U DH U .")]
    [InlineData("pp - r r", "DH H U .")]      // repeated feeds of the same state change nothing
    [InlineData("r - -", ". . .")]
    public void Key_code_reports_down_held_and_up_once_each(string timeline, string expected)
    {
        var seen = Run(timeline, held => InputRig.SetKeyHeld(KeyCode.Space, held),
            () => Seen(InputRig.GetKeyDown(KeyCode.Space), InputRig.GetKey(KeyCode.Space), InputRig.GetKeyUp(KeyCode.Space)));
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData("p - r -", "DH H U .")]
    [InlineData("pr -", "DH U")]
    public void Named_key_through_a_bound_key_code(string timeline, string expected)
    {
        // After binding, the key code is still what gets fed, while the name is what gets read;
        // both must follow the same timing.
        InputRig.BindKey("Track0", KeyCode.D);
        var seen = Run(timeline, held => InputRig.SetKeyHeld(KeyCode.D, held),
            () => Seen(InputRig.GetButtonDown("Track0"), InputRig.GetButton("Track0"), InputRig.GetButtonUp("Track0")));
        Assert.Equal(expected, seen);
        Assert.Equal([KeyCode.D], InputRig.GetBindings("Track0"));
    }

    [Fact]
    public void A_named_key_stays_held_while_any_of_its_sources_holds_it()
    {
        InputRig.BindKey("Track1", KeyCode.F);
        InputRig.BindKey("Track1", KeyCode.J);
        string Read() => Seen(InputRig.GetKeyDown("Track1"), InputRig.GetKey("Track1"), InputRig.GetKeyUp("Track1"));

        InputRig.SetKeyHeld(KeyCode.F, true);
        Step();
        Assert.Equal("DH", Read());
        // The virtual key and J go down before F goes up, so the name is never without a source.
        // The frame therefore reads plain "H", with no second down and no up.
        InputRig.SetVirtualKey("Track1", true);
        InputRig.SetKeyHeld(KeyCode.J, true);
        InputRig.SetKeyHeld(KeyCode.F, false);
        Step();
        Assert.Equal("H", Read());
        // Now only the virtual key holds the name; the up comes when that last source lets go.
        InputRig.SetKeyHeld(KeyCode.J, false);
        Step();
        Assert.Equal("H", Read());
        InputRig.SetVirtualKey("Track1", false);
        Step();
        Assert.Equal("U", Read());

        // Unbinding cuts the link from F to the name only; the key code itself still reports as
        // held.
        InputRig.UnbindKey("Track1", KeyCode.F);
        InputRig.SetKeyHeld(KeyCode.F, true);
        Step();
        Assert.Equal(".", Read());
        Assert.True(InputRig.GetKey(KeyCode.F));
    }

    [Fact]
    public void Named_keys_fed_directly_and_unknown_names()
    {
        InputRig.SetNamedKeyHeld("Track2", true);
        Step();
        Assert.True(InputRig.GetKeyDown("Track2"));
        // Names never fed, a null name, KeyCode.None and a number outside the enum all answer
        // false instead of throwing.
        Assert.False(InputRig.GetKey("Track3"));
        Assert.False(InputRig.GetKeyDown((string?)null));
        Assert.False(InputRig.GetKey(KeyCode.None));
        Assert.False(InputRig.GetKey((KeyCode)9999));

        InputRig.SetNamedKeyHeld("", true);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "a key without a name"));
    }

    [Fact]
    public void Virtual_button_holds_its_key_and_lets_go_when_hidden()
    {
        var go = new GameObject("Btn");
        var a = go.AddComponent<VirtualButton>();
        a.keyName = "Track0";
        // Two buttons share one key name, so each must count as a source of its own; otherwise
        // releasing one would drop the key under the other.
        var other = new GameObject("Btn2").AddComponent<VirtualButton>();
        other.keyName = "Track0";

        a.Press();
        other.Press();
        Step();
        Assert.True(InputRig.GetKeyDown("Track0"));
        other.Release();                 // the first button still holds the key
        Step();
        Assert.True(InputRig.GetKey("Track0"));
        go.SetActive(false);             // hiding the button releases it
        Step();
        // The up needs no Release call: deactivating the object is enough, and it also clears
        // isPressed.
        Assert.True(InputRig.GetKeyUp("Track0"));
        Assert.False(a.isPressed);

        a.Press();                       // an inactive button cannot press
        Step();
        Assert.False(InputRig.GetKey("Track0"));
    }

    [Fact]
    public void Reset_forgets_keys_and_bindings()
    {
        InputRig.BindKey("Track0", KeyCode.D);
        InputRig.SetKeyHeld(KeyCode.D, true);
        Step();
        // D is never released here, so the reset itself must forget the held state. The Step after
        // it would reveal any change still waiting.
        EngineHost.Reset();
        Step();
        Assert.False(InputRig.GetKey(KeyCode.D));
        Assert.False(InputRig.GetKey("Track0"));
        Assert.Empty(InputRig.GetBindings("Track0"));
    }
}
