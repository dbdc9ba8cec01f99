/*
 * Pins down when DrawListMemory takes a list for the picture it already holds. The tests remember
 * one list, then offer it others made afresh by ListOf, so a match has to come from what the
 * commands contain and not from the list object. Changes supplies the theory with one altered
 * field per case. The texture is static and shared by the picture commands, so the Apply call in
 * one test outlives that test.
 */
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Rendering;

public class DrawListMemoryTests
{
    private static readonly Texture2D Texture = new(4, 4);
    private static readonly Sprite Image = new("img", Texture);

    private static DrawCommand Text(string text) => new()
    {
        kind = DrawKind.Text, center = new Vector2(10, 20), size = new Vector2(100, 30), color = Color.white,
        text = text, fontSize = 24, alignment = TextAnchor.MiddleCenter,
    };

    private static DrawCommand Picture() => new()
    {
        kind = DrawKind.Sprite, center = new Vector2(50, 60), size = new Vector2(8, 8), color = Color.white, sprite = Image,
    };

    private static DrawList ListOf(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var c in commands) list.Add(c);
        return list;
    }

    /// <summary>
    /// Both a sprite command and a text command go through each change, so a value must differ from
    /// what either of them starts with: font size 25 is neither the text's 24 nor the picture's
    /// unset one.
    /// </summary>
    public static TheoryData<string, Func<DrawCommand, DrawCommand>> Changes => new()
    {
        { "position", c => c with { center = c.center + new Vector2(0.5f, 0) } },
        { "size", c => c with { size = c.size * 2 } },
        { "turn", c => c with { rotationDegrees = 1 } },
        { "colour", c => c with { color = new Color(1, 1, 1, 0.5f) } },
        { "flip", c => c with { flipX = true } },
        { "clip", c => c with { clip = new Rect(0, 0, 5, 5) } },
        { "text", c => c with { text = "Score 11" } },
        { "font size", c => c with { fontSize = 25 } },
        { "bold", c => c with { bold = true } },
        { "sprite", c => c with { sprite = new Sprite("other", SpriteShape.Circle) } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_a_command_counts_as_a_new_picture(string what, Func<DrawCommand, DrawCommand> change)
    {
        var memory = new DrawListMemory();
        memory.Remember(ListOf(Picture(), Text("Score 10")));

        // Without this check a memory that refused every list would pass the two below.
        Assert.True(memory.Matches(ListOf(Picture(), Text("Score 10"))), "the same picture, made again");
        Assert.False(memory.Matches(ListOf(change(Picture()), Text("Score 10"))), what + " of a sprite");
        Assert.False(memory.Matches(ListOf(Picture(), change(Text("Score 10")))), what + " of a text");
    }

    [Fact]
    public void A_texture_changed_in_place_a_command_more_or_less_and_a_first_frame_are_new_pictures()
    {
        var memory = new DrawListMemory();
        // An empty list is the hard case here: it must not equal a memory that holds nothing.
        Assert.False(memory.Matches(ListOf()), "nothing remembered yet");
        memory.Remember(ListOf(Picture()));

        Assert.False(memory.Matches(ListOf(Picture(), Picture())));
        Assert.False(memory.Matches(ListOf()));
        // The command still names the same Texture object with equal fields, so only the Apply
        // call can make the match fail. Remembering again takes in the new state.
        Texture.Apply();
        Assert.False(memory.Matches(ListOf(Picture())));
        memory.Remember(ListOf(Picture()));
        Assert.True(memory.Matches(ListOf(Picture())));
        memory.Forget();
        Assert.False(memory.Matches(ListOf(Picture())));
    }

    [Fact]
    public void A_list_longer_than_any_before_is_remembered_whole()
    {
        var memory = new DrawListMemory();
        var many = Enumerable.Range(0, 3000).Select(i => Picture() with { center = new Vector2(i, 0) }).ToArray();
        memory.Remember(ListOf(many));
        Assert.True(memory.Matches(ListOf(many)));
        // Only the last of 3000 commands moves, its x going from 2999 to -1. A memory that had
        // kept just the first part of the list would still match.
        many[2999].center = new Vector2(-1, 0);
        Assert.False(memory.Matches(ListOf(many)));
    }
}
