using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Turns the combo system's two signals into parameters of the counter's animator:
/// entry 0 of <see cref="animatorParams"/> is the trigger fired on growth, entry 1 the bool that shows it.</summary>
public class ComboUI : Component
{
    public string[] animatorParams = { "Add", "Show" };
    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    public void OnComboAdd()
    {
        anim ??= GetComponent<Animator>();
        // No trigger name: nothing to fire (the scene is misconfigured, the game goes on).
        if (anim == null || animatorParams.Length < 1) return;
        anim.SetTrigger(animatorParams[0]);
    }

    public void OnVisibilityChanged(bool show)
    {
        if (anim == null || animatorParams.Length < 2) return;
        anim.SetBool(animatorParams[1], show);
    }
}
