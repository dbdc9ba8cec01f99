namespace Cadenzo.Engine;

/// <summary>A component on a focusable control that takes Left and Right for itself while the control has
/// the keyboard focus (a list entry choosing among its variants, say); when it declines, the arrow moves
/// the focus as usual.</summary>
public interface IHorizontalArrowHandler
{
    /// <summary>Handles Left (-1) or Right (+1); false leaves the arrow to the navigator.</summary>
    bool OnHorizontalArrow(int direction);
}
