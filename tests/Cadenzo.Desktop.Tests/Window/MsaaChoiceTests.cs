/*
 * Pins how multisampling is decided: a stored 0 or 1 settles it alone, while null or another
 * number leaves it to the renderer's name, where software renderers and an empty or missing name
 * give false.
 */
using Cadenzo.Desktop.Window;

namespace Cadenzo.Desktop.Tests.Window;

public class MsaaChoiceTests
{
    /// <summary>
    /// The Radeon row contains "LLVM" just as the llvmpipe rows do, so that word alone must not
    /// count as software rendering.
    /// </summary>
    [Theory]
    [InlineData(1, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]   // the player's choice wins
    [InlineData(0, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", true)]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData(null, "Software Rasterizer", false)]
    [InlineData(null, "Microsoft Basic Render Driver", false)]
    [InlineData(null, "", false)]                                    // first start: not yet known
    [InlineData(null, null, false)]
    [InlineData(7, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)] // an unknown stored value counts as absent
    public void Multisampling_follows_the_stored_choice_else_the_renderer(int? stored, string? renderer, bool expected)
    {
        Assert.Equal(expected, MsaaChoice.UseMsaa(stored, renderer));
    }
}
