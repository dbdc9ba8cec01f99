/*
 * Checks when a trigger set on the player's animator is cleared, and when an object entering a
 * trigger volume raises an event. Character builds an animator with two states and no transition,
 * so nothing in the controller uses up the trigger and its value shows what the helper did. The
 * two animator tests move time or state first, call TriggerAnim and then step frames. The volume
 * test stands apart and only moves colliders in and out.
 */
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class CharacterAnimationTests : FlowTest
{
    /// <summary>"BfIdle" (1 s loop) and "Hit" (0.5 s), with no transition: the trigger is only observed.</summary>
    private static (BfAnimatorPlus, Animator) Character()
    {
        var go = new GameObject("Player");
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController("Player").AddTrigger(BfAnimatorPlus.TouchUpTrigger);
        controller.defaultState = controller.AddState(BfAnimatorPlus.IdleState, 1f);
        controller.AddState("Hit", 0.5f, loop: false);
        animator.runtimeAnimatorController = controller;
        var helper = go.AddComponent<BfAnimatorPlus>();
        Step();
        return (helper, animator);
    }

    [Fact]
    public void A_trigger_in_the_first_idle_cycle_is_cleared_by_the_next_frame()
    {
        var (helper, animator) = Character();
        // Half of the 1 s idle loop has passed, so idle is still in its first cycle.
        Run(0.5);
        helper.TriggerAnim();
        Assert.True(animator.GetTrigger(BfAnimatorPlus.TouchUpTrigger));
        Step();
        Assert.False(animator.GetTrigger(BfAnimatorPlus.TouchUpTrigger));
    }

    [Theory]
    [InlineData("Hit")]
    [InlineData(BfAnimatorPlus.IdleState)] // idle past its first cycle
    public void A_trigger_outside_the_first_idle_cycle_stays_set(string state)
    {
        var (helper, animator) = Character();
        // Running 1.2 s takes the 1 s idle loop into its second cycle, while Play leaves idle
        // altogether.
        if (state == "Hit") animator.Play("Hit");
        else Run(1.2);
        helper.TriggerAnim();
        // One frame is enough to clear the trigger in the first idle cycle, so three show that it
        // really stays.
        Steps(3);
        Assert.True(animator.GetTrigger(BfAnimatorPlus.TouchUpTrigger));
    }

    [Fact]
    public void Notes_entering_the_volume_raise_the_enemy_trigger_and_other_objects_do_not()
    {
        var volume = new GameObject("Enemy Trigger");
        volume.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var triggers = volume.AddComponent<OrvoAnimTriggers>();
        int raised = 0;
        triggers.SetAnimEnemyTrigger.AddListener(() => raised++);

        for (int i = 0; i < 3; i++) Enter("Note");
        Enter("Untagged");
        Assert.Equal(3, raised);

        static void Enter(string tag)
        {
            var go = new GameObject("Mover") { tag = tag };
            go.transform.position = new Vector3(10, 0, 0);
            go.AddComponent<BoxCollider>();
            // The mover needs a frame outside the volume, so that the jump to the origin counts as
            // an entry.
            Step();
            go.transform.position = Vector3.Zero;
            Step();
            go.transform.position = new Vector3(10, 0, 0); // leaving does nothing
            Step();
        }
    }
}
