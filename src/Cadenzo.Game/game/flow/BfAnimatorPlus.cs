using Cadenzo.Engine;

/// <summary>
/// The player character's animator helper: <see cref="TriggerAnim"/> fires "TouchUp"; while the
/// character is in the first cycle of its idle state "BfIdle" the trigger is cleared every frame,
/// so a hit pose only starts when the animator takes the trigger before that.
/// </summary>
public class BfAnimatorPlus : Component
{
    public const string IdleState = "BfIdle";
    public const string TouchUpTrigger = "TouchUp";

    public Animator? BfAnim;

    protected override void Awake() => BfAnim = GetComponent<Animator>();

    public void TriggerAnim() => BfAnim?.SetTrigger(TouchUpTrigger);

    protected override void Update()
    {
        if (BfAnim == null) return;
        var state = BfAnim.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(IdleState) && state.normalizedTime < 1f) BfAnim.ResetTrigger(TouchUpTrigger);
    }
}
