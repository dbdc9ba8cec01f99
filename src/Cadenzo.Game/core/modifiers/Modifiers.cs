using System.Globalization;

namespace Cadenzo;

/// <summary>
/// The modifiers of one play: scroll direction, hit-line position, lane order (mirror, random with its
/// seed) and lane cover with its size. The level options build the level with it, the results show
/// it, the end-of-level line and the replay keep its <see cref="ShortText"/>. None of them changes
/// judgement: notes keep their times, and only whole lanes move.
/// </summary>
public sealed record Modifiers
{
    /// <summary>Lane cover size, in percent of the lane's length in sight.</summary>
    public const int MinCoverPercent = 10, MaxCoverPercent = 80, DefaultCoverPercent = 30, CoverPercentStep = 5;

    public static readonly Modifiers None = new();

    public ScrollDirection scroll { get; init; } = ScrollDirection.Down;
    /// <summary>The hit line's distance from its edge, as a share of the screen's height (see <see cref="PlayfieldSettings"/>).</summary>
    public float hitLinePosition { get; init; } = PlayfieldSettings.DefaultHitLinePosition;
    public LaneOrder laneOrder { get; init; } = LaneOrder.Normal;
    /// <summary>The seed of the random lane order (kept only with <see cref="LaneOrder.Random"/>).</summary>
    public int randomSeed { get; init; }
    public LaneCover cover { get; init; } = LaneCover.Off;
    public int coverPercent { get; init; } = DefaultCoverPercent;

    public bool IsNone => ShortText().Length == 0;

    /// <summary>The playfield these modifiers give.</summary>
    public PlayfieldGeometry Geometry() =>
        new(scroll, PlayfieldSettings.SnapPosition(hitLinePosition) * PlayfieldGeometry.ViewHeight);

    /// <summary>For each chart lane, the played lane its notes go to.</summary>
    public int[] LaneMapFor(int laneCount) => LaneMap.For(laneOrder, randomSeed, laneCount);

    public static int ClampCover(int percent) =>
        Math.Clamp((int)MathF.Round(percent / (float)CoverPercentStep) * CoverPercentStep, MinCoverPercent, MaxCoverPercent);

    /// <summary>The stable short form, items in this order, empty with no modifier:
    /// "upscroll,line:25,mirror,random:SEED,sudden:30,hidden:30" (line in whole percent of the screen).</summary>
    public string ShortText()
    {
        var parts = new List<string>(4);
        if (scroll == ScrollDirection.Up) parts.Add("upscroll");
        int line = LinePercent(hitLinePosition);
        if (line != LinePercent(PlayfieldSettings.DefaultHitLinePosition)) parts.Add("line:" + Number(line));
        if (laneOrder == LaneOrder.Mirror) parts.Add("mirror");
        if (laneOrder == LaneOrder.Random) parts.Add("random:" + Number(randomSeed));
        if (cover == LaneCover.Sudden) parts.Add("sudden:" + Number(ClampCover(coverPercent)));
        if (cover == LaneCover.Hidden) parts.Add("hidden:" + Number(ClampCover(coverPercent)));
        return string.Join(',', parts);
    }

    /// <summary>In words for the results: "Upscroll · Mirror · Sudden 30%", or "None".</summary>
    public string Describe()
    {
        var parts = new List<string>(4);
        if (scroll == ScrollDirection.Up) parts.Add("Upscroll");
        int line = LinePercent(hitLinePosition);
        if (line != LinePercent(PlayfieldSettings.DefaultHitLinePosition)) parts.Add("Hit line " + Number(line) + "%");
        if (laneOrder == LaneOrder.Mirror) parts.Add("Mirror");
        if (laneOrder == LaneOrder.Random) parts.Add("Random (seed " + Number(randomSeed) + ")");
        if (cover != LaneCover.Off) parts.Add(cover + " " + Number(ClampCover(coverPercent)) + "%");
        return parts.Count == 0 ? "None" : string.Join(" · ", parts);
    }

    /// <summary>Reads a <see cref="ShortText"/>; anything else is refused with the reason.</summary>
    public static bool TryParse(string text, out Modifiers modifiers, out string problem)
    {
        modifiers = None;
        problem = "";
        if (text.Length == 0) return true;
        var result = None;
        // One item per group: scroll, hit line, lane order, lane cover.
        var seen = new bool[4];
        foreach (var item in text.Split(','))
        {
            int colon = item.IndexOf(':');
            string name = colon < 0 ? item : item[..colon];
            string? value = colon < 0 ? null : item[(colon + 1)..];
            int group = name switch { "upscroll" => 0, "line" => 1, "mirror" or "random" => 2, "sudden" or "hidden" => 3, _ => -1 };
            bool wantsNumber = name is "line" or "random" or "sudden" or "hidden";
            if (group < 0 || wantsNumber != (value != null))
            {
                problem = $"the modifier \"{item}\" is not one this program knows";
                return false;
            }
            int number = 0;
            if (value != null && !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
            {
                problem = $"the modifier \"{item}\" has no whole number after its colon";
                return false;
            }
            if (seen[group])
            {
                problem = $"the modifier \"{item}\" repeats or contradicts another";
                return false;
            }
            seen[group] = true;
            switch (name)
            {
                case "upscroll": result = result with { scroll = ScrollDirection.Up }; break;
                case "mirror": result = result with { laneOrder = LaneOrder.Mirror }; break;
                case "random": result = result with { laneOrder = LaneOrder.Random, randomSeed = number }; break;
                case "line":
                    float share = number / 100f;
                    if (share < PlayfieldSettings.MinHitLinePosition - 0.01f || share > PlayfieldSettings.MaxHitLinePosition + 0.01f)
                    {
                        problem = $"the hit line position {number}% is outside {LinePercent(PlayfieldSettings.MinHitLinePosition)}% to {LinePercent(PlayfieldSettings.MaxHitLinePosition)}%";
                        return false;
                    }
                    result = result with { hitLinePosition = PlayfieldSettings.SnapPosition(share) };
                    break;
                default:
                    if (number < MinCoverPercent || number > MaxCoverPercent)
                    {
                        problem = $"the lane cover size {number}% is outside {MinCoverPercent}% to {MaxCoverPercent}%";
                        return false;
                    }
                    result = result with { cover = name == "sudden" ? LaneCover.Sudden : LaneCover.Hidden, coverPercent = ClampCover(number) };
                    break;
            }
        }
        modifiers = result;
        return true;
    }

    private static int LinePercent(float share) => (int)MathF.Round(PlayfieldSettings.SnapPosition(share) * 100f);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
