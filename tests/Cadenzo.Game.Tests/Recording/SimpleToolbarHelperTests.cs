/*
 * Checks the tab bar that shows one panel at a time and marks the open tab's label with " >". Each
 * test builds a three-tab bar with ListRig, steps one frame so that its start state is applied,
 * then clicks or calls it and compares panels and labels as whole arrays.
 */
using Cadenzo.Testing;

namespace Cadenzo.Tests.Recording;

public class SimpleToolbarHelperTests : EngineTest
{
    /// <summary>
    /// Comparing all the panels at once also catches a second panel left open.
    /// </summary>
    private static bool[] Open(SimpleToolbarHelper bar) => bar.tabs.values.Select(t => t.controlTarget!.activeSelf).ToArray();
    private static string[] Labels(SimpleToolbarHelper bar) => bar.tabs.values.Select(t => t.label!.text).ToArray();

    [Fact]
    public void Without_a_default_tab_every_panel_starts_hidden_with_plain_labels()
    {
        var bar = ListRig.Toolbar();
        Step();
        Assert.Equal(new[] { false, false, false }, Open(bar));
        Assert.Equal(new[] { "Recorder", "Recordings", "Songs" }, Labels(bar));
    }

    [Fact]
    public void The_default_tab_opens_with_the_marker()
    {
        var bar = ListRig.Toolbar(defaultTab: 1);
        Step();
        Assert.Equal(new[] { false, true, false }, Open(bar));
        Assert.Equal(new[] { "Recorder", "Recordings >", "Songs" }, Labels(bar));
    }

    [Fact]
    public void Tab_buttons_switch_panels_and_the_open_tab_button_closes_it()
    {
        var bar = ListRig.Toolbar();
        Step();

        // No frame is stepped between a click and its check, so switching must take effect inside
        // the click handler.
        bar.tabs[2].button!.onClick.Invoke();
        Assert.Equal(new[] { false, false, true }, Open(bar));
        bar.tabs[0].button!.onClick.Invoke();
        Assert.Equal(new[] { true, false, false }, Open(bar));
        Assert.Equal(new[] { "Recorder >", "Recordings", "Songs" }, Labels(bar));

        // Unlike the tab's button, OpenAt does not toggle.
        bar.OpenAt(0); // an open tab stays open
        Assert.Equal(new[] { true, false, false }, Open(bar));
        bar.tabs[0].button!.onClick.Invoke();
        Assert.Equal(new[] { false, false, false }, Open(bar));
        Assert.Equal(new[] { "Recorder", "Recordings", "Songs" }, Labels(bar));
    }

    /// <summary>
    /// With three tabs the valid indexes are 0 to 2, so -1 and 3 are the nearest values outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void OpenAt_outside_the_tabs_changes_nothing(int index)
    {
        var bar = ListRig.Toolbar(defaultTab: 1);
        Step();
        bar.OpenAt(index);
        Assert.Equal(new[] { false, true, false }, Open(bar));
    }

    [Fact]
    public void CloseEverthing_hides_all_panels()
    {
        var bar = ListRig.Toolbar(defaultTab: 2);
        Step();
        bar.CloseEverthing();
        Assert.Equal(new[] { false, false, false }, Open(bar));
        // Closing must also take the marker off the label, not just hide the panel.
        Assert.Equal("Songs", bar.tabs[2].label!.text);
    }
}
