using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The song-list preview: follows the list entry the focus stands on and hands it to a
/// <see cref="PreviewController"/>, on real time; stops when the focus leaves the list (for a button,
/// or a question or an ad opening over it), when a level is chosen, and at once when the menu goes.
/// </summary>
public class MenuPreview : Component
{
    public KeyboardNavigator? navigator;
    /// <summary>What to preview for a level by build index (null: nothing).</summary>
    public Func<int, PreviewRequest?> requestOf = GameBuild.PreviewRequest;
    public PreviewController? controller;
    /// <summary>The clock the preview runs on; real seconds unless a test sets it.</summary>
    public Func<double> clock = () => Time.realtimeSinceStartupAsDouble;

    private int selectedEntry = -1;
    private bool stopped;

    protected override void Awake()
    {
        if (controller != null) return;
        var source = gameObject.AddComponent<AudioSource>();
        controller = new PreviewController(new PreviewDecoder(), new AudioSourcePreviewOutput(source));
    }

    protected override void Update()
    {
        if (controller == null) return;
        double now = clock();
        if (!stopped)
        {
            // A question or an ad over the menu owns the input: the list is not where the player is.
            var focused = navigator != null && navigator.focused.IsAlive() && !ModalInput.owner.IsAlive() ? navigator.focused : null;
            var entry = focused != null && focused.gameObject.activeInHierarchy ? focused.GetComponentInParent<iLevels>() : null;
            int index = entry?.index ?? -1;
            if (index != selectedEntry)
            {
                selectedEntry = index;
                controller.Select(index < 0 ? null : requestOf(index + iLevelsManager.FirstLevelBuildIndex), now);
            }
        }
        controller.Update(now);
    }

    /// <summary>A level was chosen: the preview fades out and nothing starts again.</summary>
    public void StopForLevel()
    {
        stopped = true;
        controller?.Stop(clock());
    }

    protected override void OnDestroy() => controller?.StopNow();
}
