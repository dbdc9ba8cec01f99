using Cadenzo.Import;

namespace Cadenzo.Content;

/// <summary>Where one dropped file or folder stands in the import queue.</summary>
public enum ImportState { Waiting, Working, Done, Failed }

/// <summary>
/// One file or folder being imported into my-songs: written by the import worker (state, progress,
/// result), read by the menu on the main thread. Once done, <see cref="levelEntries"/> names the level
/// list entries made from it (one per song asset written, e.g. per difficulty).
/// </summary>
public sealed class PendingImport : IProgress<float>
{
    private volatile float progressValue;
    private volatile ImportState stateValue;
    /// <summary>1 once the queue has settled this entry (by its worker or its time bound).</summary>
    internal int settled;

    internal PendingImport(string sourcePath)
    {
        this.sourcePath = sourcePath;
        string trimmed = Path.TrimEndingDirectorySeparator(sourcePath);
        displayName = Path.GetFileName(trimmed);
        if (displayName.Length == 0) displayName = trimmed;
    }

    /// <summary>The dropped (or found) file or folder, full path.</summary>
    public string sourcePath { get; }
    /// <summary>Its file or folder name, shown on the entry until the import is done.</summary>
    public string displayName { get; }

    public ImportState state { get => stateValue; internal set => stateValue = value; }

    /// <summary>0 to 1, as the importer reports it.</summary>
    public float progress => progressValue;

    /// <summary>The importer's result once done or failed.</summary>
    public ImportResult? result { get; internal set; }

    /// <summary>The one line that says why nothing was imported, once failed.</summary>
    public string? error => state == ImportState.Failed ? result?.error ?? "the import failed." : null;

    /// <summary>Level list entries added for the written song assets (set on the main thread).</summary>
    public List<int> levelEntries { get; } = new();

    /// <summary>Whether the finished import has been added to the level list.</summary>
    public bool listed { get; internal set; }

    /// <summary>A failed import the player has dismissed from the menu.</summary>
    public bool dismissed { get; set; }

    public bool finished => state is ImportState.Done or ImportState.Failed;

    /// <summary>Called by the importer on its thread; values outside 0..1 are clamped.</summary>
    public void Report(float value) => progressValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
