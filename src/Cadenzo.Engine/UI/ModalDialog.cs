namespace Cadenzo.Engine;

/// <summary>
/// Makes its object a dialog that owns all input while it is active: its own keyboard navigation
/// over its buttons only, focus starting on <see cref="KeyboardNavigator.firstSelected"/> (give it
/// the safe answer, never the destructive one), and Esc raising <see cref="onCancel"/>. Pointers are
/// kept off what lies behind by the dialog's own full-cover panel.
/// </summary>
public sealed class ModalDialog : Component
{
    /// <summary>Raised by Esc: the dialog closes or backs out.</summary>
    public BindableEvent onCancel = new();

    private KeyboardNavigator? ownNavigator;

    /// <summary>The dialog's own navigation, over its controls only.</summary>
    public KeyboardNavigator navigator
    {
        get
        {
            if (ownNavigator == null)
            {
                ownNavigator = GetComponent<KeyboardNavigator>() ?? gameObject.AddComponent<KeyboardNavigator>();
                ownNavigator.root = transform;
                ownNavigator.onBack.AddListener(() => onCancel.Invoke());
            }
            return ownNavigator;
        }
    }

    /// <summary>Makes <paramref name="dialog"/> modal: <paramref name="safeDefault"/> takes the first
    /// focus and <paramref name="cancel"/> runs on Esc.</summary>
    public static ModalDialog On(GameObject dialog, Selectable? safeDefault, Action cancel)
    {
        var modal = dialog.GetComponent<ModalDialog>() ?? dialog.AddComponent<ModalDialog>();
        modal.onCancel.AddListener(cancel);
        var navigator = modal.navigator;
        if (safeDefault != null) navigator.firstSelected = safeDefault;
        return modal;
    }

    protected internal override void Awake() => _ = navigator;

    protected internal override void OnEnable() => ModalInput.Take(this);

    protected internal override void OnDisable() => ModalInput.Release(this);

    protected internal override void OnDestroy() => ModalInput.Release(this);
}
