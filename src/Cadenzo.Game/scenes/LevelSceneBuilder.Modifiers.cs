using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public static partial class LevelSceneBuilder
{
    public const string LaneCoverName = "Lane Cover";
    /// <summary>The cover paints over the notes (9..12) and under the hit bursts (20..23).</summary>
    public const int LaneCoverOrder = 14;

    private static readonly Sprite CoverSprite = new("Lane Cover", SpriteShape.Rectangle);

    /// <summary>The track mapping with the lane order applied: played lane <c>map[c]</c> takes chart lane c's notes.</summary>
    public static MidiTrackMapping LaneOrderedMapping(int trackCount, Modifiers modifiers)
    {
        var mapping = LevelMappingAssets.CreateTrackMapping(trackCount);
        var map = modifiers.LaneMapFor(mapping.mapping.Count);
        var ordered = new MidiTrackMapping.Track[map.Length];
        for (int chartLane = 0; chartLane < map.Length; chartLane++) ordered[map[chartLane]] = mapping.mapping[chartLane];
        mapping.mapping.Clear();
        mapping.mapping.AddRange(ordered);
        return mapping;
    }

    /// <summary>The modifiers' part of the level: the lane cover over the lanes, its size keys and their hint.</summary>
    private static void AddModifiers(LevelScene level)
    {
        var modifiers = level.root.AddComponent<LevelModifiers>();
        modifiers.current = level.options.modifiers;
        modifiers.playfield = level.options.playfield;
        if (level.options.modifiers.cover == LaneCover.Off) return;

        var go = new GameObject(LaneCoverName);
        go.transform.SetParent(level.root.transform, false);
        var cover = go.AddComponent<SpriteRenderer>();
        cover.sprite = CoverSprite;
        cover.color = Color.FromHex("#07061a");
        cover.sortingOrder = LaneCoverOrder;
        modifiers.cover = cover;
        if (level.hud != null)
        {
            // The hint stands on the cover itself (it moves with it), where it hides no note.
            var hint = Label("CoverHint", level.hud.canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 44), 32, TextAnchor.MiddleCenter);
            hint.color = Color.FromHex("#a9a3d9");
            modifiers.hint = hint;
        }
        modifiers.Apply();
    }
}
