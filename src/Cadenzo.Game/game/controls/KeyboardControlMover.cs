using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Moves a layout-editor button from the keyboard. Enter on the focused button picks it up; each
/// arrow press moves it one grid step (<see cref="MenuButtons.grid_scale"/>: 100 pixels on a
/// 1080-pixel-wide screen); Enter puts it down, to be stored with Save; Esc puts it back where it
/// was picked up. While held it owns the keys, so the arrows move the button and not the focus.
/// </summary>
public class KeyboardControlMover : Component
{
    public MenuButtons? movable;
    public LayoutEditorSelection? selection;

    private Vector3 pickedAt;

    public bool isHeld { get; private set; }

    /// <summary>The button's click: picks it up when pressed from the keyboard (a mouse drags instead).</summary>
    public void PickUp()
    {
        if (isHeld || movable == null || !KeyboardNavigator.keyboardActive) return;
        isHeld = true;
        pickedAt = transform.position;
        ModalInput.Take(this);
        selection?.Select(movable);
        string text = LayoutEditorWidgets.ControlText(movable.SavedButton);
        selection?.Show($"Button {text}: arrows move it, Enter puts it down, Esc puts it back.");
    }

    protected override void Update()
    {
        if (!isHeld || movable == null || !ModalInput.Allows(this)) return;
        if (InputRig.GetKeyDown(KeyCode.Escape))
        {
            transform.position = pickedAt;
            PutDown("put back");
            return;
        }
        if (InputRig.GetKeyDown(KeyCode.Return) || InputRig.GetKeyDown(KeyCode.KeypadEnter))
        {
            PutDown("put down: Save keeps it there");
            return;
        }
        var step = Vector2.Zero;
        if (InputRig.GetKeyDown(KeyCode.LeftArrow)) step.X -= 1;
        if (InputRig.GetKeyDown(KeyCode.RightArrow)) step.X += 1;
        if (InputRig.GetKeyDown(KeyCode.UpArrow)) step.Y += 1;
        if (InputRig.GetKeyDown(KeyCode.DownArrow)) step.Y -= 1;
        if (step == Vector2.Zero) return;
        float grid = movable.grid_scale;
        var p = transform.position;
        // On the grid, and the button's centre kept on the screen.
        float x = Math.Clamp(MenuButtons.Snap(p.X + step.X * grid, grid), 0f, Screen.width);
        float y = Math.Clamp(MenuButtons.Snap(p.Y + step.Y * grid, grid), 0f, Screen.height);
        transform.position = new Vector3(x, y, p.Z);
        movable.ShowOverlapWarning();
    }

    protected override void OnDisable()
    {
        if (isHeld) { isHeld = false; ModalInput.Release(this); }
    }

    private void PutDown(string what)
    {
        isHeld = false;
        ModalInput.Release(this);
        movable?.ShowOverlapWarning();
        if (movable != null) selection?.Show($"Button {LayoutEditorWidgets.ControlText(movable.SavedButton)} {what}.");
    }
}
