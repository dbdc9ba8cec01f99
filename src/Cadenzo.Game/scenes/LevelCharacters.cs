/*
 * Builds a level's two animated figures in code and wires them to play. Create assembles each
 * figure as a tree of named sprite parts, puts an Animator with its own controller on the root,
 * then connects the events: the track manager's note event reaches the player's helper, and the
 * trigger volume's event sets the opponent's sing trigger. After that the listeners and animators
 * do the work, and the returned object only holds references. Clips find parts by path, such as
 * "Rig/Head/Mouth", so the names in the figure tree and in the curves must match.
 */
using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The two characters of a level, drawn figures of sprites (body, head, arms, legs) above the lanes:
/// the player's on the right (<see cref="BfAnimatorPlus"/>: bobs in "BfIdle", throws its arms up on
/// "TouchUp", fired by every hit) and the opponent on the left, which sings whenever a note passes
/// the <see cref="OrvoAnimTriggers"/> volume across the note path.
/// </summary>
public sealed class LevelCharacters
{
    public const string HitState = "BfUp";
    public const string OpponentIdleState = "OrvoIdle";
    public const string OpponentSingState = "OrvoSing";
    /// <summary>
    /// Shared by the controller's parameter, its transition condition and the listener in Create;
    /// all three must use the same name.
    /// </summary>
    public const string SingTrigger = "Sing";
    /// <summary>Height of the opponent's trigger volume across the lanes: notes pass it on their way down.</summary>
    public const float TriggerY = 2f;
    // The figures stand in the margins beside the lanes (which span x -3 to 3 of a 9-unit-wide view),
    // small enough that their swinging arms stay clear of the notes.
    private const float SideX = 3.84f;
    private const float FigureY = 0.6f;
    /// <summary>
    /// Set on the root, so lengths inside the figure are before scaling: the 0.45 hop of the hit
    /// clip moves about 0.3 world units.
    /// </summary>
    private const float FigureScale = 0.66f;
    /// <summary>
    /// Base order of the parts. With their offsets of 0 to 4 they draw at -20 to -16, keeping the
    /// stacking within a figure.
    /// </summary>
    private const int SortingOrder = -20;

    public required Animator player;
    public required BfAnimatorPlus playerAnimation;
    public required Animator opponent;
    public required OrvoAnimTriggers opponentTrigger;

    public static LevelCharacters Create(LevelScene level)
    {
        var player = Figure("Player", new Vector3(SideX, FigureY, 1f), Color.FromHex("#38d9f5"), Color.FromHex("#1f6fd6"), faceLeft: true);
        var playerAnimator = player.AddComponent<Animator>();
        playerAnimator.runtimeAnimatorController = PlayerController();
        // The animator comes first on the object: it takes a fresh trigger before the helper's per-frame reset.
        var helper = player.AddComponent<BfAnimatorPlus>();
        // The event's argument is dropped, so the animation is the same whichever note raised it.
        level.trackManager.onNoteTriggered.AddListener(_ => helper.TriggerAnim());

        var opponent = Figure("Opponent", new Vector3(-SideX, FigureY, 1f), Color.FromHex("#ff4fa3"), Color.FromHex("#7a3cc8"), faceLeft: false);
        var opponentAnimator = opponent.AddComponent<Animator>();
        opponentAnimator.runtimeAnimatorController = OpponentController();

        var volume = new GameObject("Opponent Trigger");
        volume.transform.position = new Vector3(0, TriggerY, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on TriggerY, the box covers y 1.9 to 2.1 and z -2 to 2.
        box.size = new Vector3(LevelSceneBuilder.LanesWidth, 0.2f, 4f);
        var trigger = volume.AddComponent<OrvoAnimTriggers>();
        trigger.SetAnimEnemyTrigger.AddListener(() => opponentAnimator.SetTrigger(SingTrigger));

        return new LevelCharacters { player = playerAnimator, playerAnimation = helper, opponent = opponentAnimator, opponentTrigger = trigger };
    }

    private static AnimatorController PlayerController()
    {
        var controller = new AnimatorController("Player").AddTrigger(BfAnimatorPlus.TouchUpTrigger);
        var idle = controller.AddState(BfAnimatorPlus.IdleState, IdleClip("BfIdle", 1f, 0.14f));
        // The hit pose is at full strength on the first key, then settles. Each curve ends at the
        // idle clip's first value (arms at -12 and 12, height 0, scale 1), so the return to idle
        // has no jump. The head ends at 0 because the idle clip has no curve to bring it back.
        var up = controller.AddState(HitState, new AnimationClip("BfUp")
            .SetCurve("Rig", AnimatedProperty.PositionY, Keys((0, 0.45f), (0.18f, 0.3f), (0.4f, 0)))
            .SetCurve("Rig", AnimatedProperty.ScaleY, Keys((0, 1.15f), (0.4f, 1f)))
            .SetCurve("Rig/ArmL", AnimatedProperty.RotationZ, Keys((0, -155f), (0.22f, -140f), (0.4f, -12f)))
            .SetCurve("Rig/ArmR", AnimatedProperty.RotationZ, Keys((0, 155f), (0.22f, 140f), (0.4f, 12f)))
            .SetCurve("Rig/Head", AnimatedProperty.RotationZ, Keys((0, 12f), (0.4f, 0f))));
        // Must play once: the exit transition waits for the end of the clip.
        up.loop = false;
        controller.AddAnyStateTransition(up).When(BfAnimatorPlus.TouchUpTrigger);
        up.AddTransition(idle).AfterExitTime(1f);
        controller.defaultState = idle;
        return controller;
    }

    private static AnimatorController OpponentController()
    {
        var controller = new AnimatorController("Opponent").AddTrigger(SingTrigger);
        var idle = controller.AddState(OpponentIdleState, IdleClip("OrvoIdle", 1.2f, 0.1f));
        // Ends upright with the mouth at scale 1, since the idle clip animates neither the rig's
        // rotation nor the mouth.
        var sing = controller.AddState(OpponentSingState, new AnimationClip("OrvoSing")
            .SetCurve("Rig", AnimatedProperty.RotationZ, Keys((0, -8f), (0.15f, 6f), (0.35f, 0f)))
            .SetCurve("Rig", AnimatedProperty.PositionY, Keys((0, 0.2f), (0.35f, 0f)))
            .SetCurve("Rig/ArmL", AnimatedProperty.RotationZ, Keys((0, -85f), (0.25f, -75f), (0.35f, -12f)))
            .SetCurve("Rig/ArmR", AnimatedProperty.RotationZ, Keys((0, 85f), (0.25f, 75f), (0.35f, 12f)))
            .SetCurve("Rig/Head/Mouth", AnimatedProperty.ScaleY, Keys((0, 3f), (0.25f, 2.5f), (0.35f, 1f))));
        sing.loop = false;
        controller.AddAnyStateTransition(sing).When(SingTrigger);
        sing.AddTransition(idle).AfterExitTime(1f);
        controller.defaultState = idle;
        return controller;
    }

    /// <summary>A breathing bob with swinging arms, one cycle per <paramref name="seconds"/>.</summary>
    private static AnimationClip IdleClip(string name, float seconds, float bob)
    {
        // Time of the middle key: a 1.2 second cycle peaks at 0.6. First and last keys are equal,
        // so the loop has no visible seam.
        float h = seconds / 2;
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        clip.SetCurve("Rig", AnimatedProperty.PositionY, new AnimationCurve(CurveInterpolation.Smooth, new Keyframe(0, 0), new Keyframe(h, bob), new Keyframe(seconds, 0)));
        clip.SetCurve("Rig", AnimatedProperty.ScaleY, new AnimationCurve(CurveInterpolation.Smooth, new Keyframe(0, 1f), new Keyframe(h, 1.04f), new Keyframe(seconds, 1f)));
        clip.SetCurve("Rig/ArmL", AnimatedProperty.RotationZ, new AnimationCurve(CurveInterpolation.Smooth, new Keyframe(0, -12), new Keyframe(h, 8), new Keyframe(seconds, -12)));
        // Mirror of the left arm, with the signs swapped.
        clip.SetCurve("Rig/ArmR", AnimatedProperty.RotationZ, new AnimationCurve(CurveInterpolation.Smooth, new Keyframe(0, 12), new Keyframe(h, -8), new Keyframe(seconds, 12)));
        return clip;
    }

    /// <summary>
    /// Keeps the pairs in the order given, so callers list them by rising time.
    /// </summary>
    private static AnimationCurve Keys(params (float time, float value)[] keys) =>
        new(keys.Select(k => new Keyframe(k.time, k.value)).ToArray());

    /// <summary>The figure: root (placement) → "Rig" (animated) → body, head with eyes and mouth, arms on shoulder pivots, legs.</summary>
    private static GameObject Figure(string name, Vector3 position, Color skin, Color clothes, bool faceLeft)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.localScale = new Vector3(FigureScale, FigureScale, 1f);
        // Clips move this child and not the root, which leaves the figure's placement and scale
        // untouched.
        var rig = Child("Rig", root.transform, Vector2.Zero);
        // Darkens the clothes colour to 70% and keeps its alpha. The leg's top edge, -0.85 + 0.3 =
        // -0.55, meets the bottom of the body.
        Part("LegL", rig, new Vector2(-0.2f, -0.85f), new Vector2(0.22f, 0.6f), clothes * new Color(0.7f, 0.7f, 0.7f, 1), SpriteShape.RoundedRectangle, 0);
        Part("LegR", rig, new Vector2(0.2f, -0.85f), new Vector2(0.22f, 0.6f), clothes * new Color(0.7f, 0.7f, 0.7f, 1), SpriteShape.RoundedRectangle, 0);
        Part("Body", rig, Vector2.Zero, new Vector2(0.85f, 1.1f), clothes, SpriteShape.RoundedRectangle, 1);
        foreach (var (arm, x) in new[] { ("ArmL", -0.5f), ("ArmR", 0.5f) })
        {
            // An empty pivot at the shoulder. The hand hangs below it, from 0.025 to -0.725, so
            // turning the pivot swings the arm from its top end.
            var shoulder = Child(arm, rig, new Vector2(x, 0.4f));
            Part("Hand", shoulder, new Vector2(0, -0.35f), new Vector2(0.2f, 0.75f), skin, SpriteShape.RoundedRectangle, 2);
        }
        // Eyes and mouth are children of the head, so they follow its tilt.
        var head = Part("Head", rig, new Vector2(0, 0.95f), new Vector2(0.78f, 0.78f), skin, SpriteShape.Circle, 3);
        // Shifts the face towards the lanes: facing left, the eyes sit at -0.21 and 0.09.
        float look = faceLeft ? -0.06f : 0.06f;
        Part("EyeL", head, new Vector2(-0.15f + look, 0.06f), new Vector2(0.12f, 0.16f), Color.FromHex("#10121f"), SpriteShape.Circle, 4);
        Part("EyeR", head, new Vector2(0.15f + look, 0.06f), new Vector2(0.12f, 0.16f), Color.FromHex("#10121f"), SpriteShape.Circle, 4);
        Part("Mouth", head, new Vector2(look, -0.18f), new Vector2(0.22f, 0.06f), Color.FromHex("#10121f"), SpriteShape.RoundedRectangle, 4);
        return root;
    }

    private static Transform Child(string name, Transform parent, Vector2 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position, 0);
        return go.transform;
    }

    private static Transform Part(string name, Transform parent, Vector2 position, Vector2 size, Color color, SpriteShape shape, int order)
    {
        var t = Child(name, parent, position);
        var sprite = t.gameObject.AddComponent<SpriteRenderer>();
        sprite.sprite = new Sprite(name, shape);
        // Sized on the renderer and not by transform scale, so the head's size does not shrink the
        // eyes and mouth, and scale curves work from 1.
        sprite.size = size;
        sprite.color = color;
        sprite.sortingOrder = SortingOrder + order;
        return t;
    }
}
