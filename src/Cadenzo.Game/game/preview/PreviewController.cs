using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Plays the preview of the selected song: a selection held for <see cref="DebounceSeconds"/> starts its
/// decode on a worker (a scroll that runs past a song decodes nothing), a newer selection cancels an older
/// decode, a preview playing fades out quickly before another starts (never two at once), and each plays
/// faded in, held, faded out and again from its start. Driven by the time given to each call, so tests
/// step it; the frame thread only looks at the decode's task, it never waits for it. A decode that fails
/// is logged once per song and leaves silence.
/// </summary>
public sealed class PreviewController
{
    public const double DebounceSeconds = 0.25;

    private readonly IPreviewDecoder decoder;
    private readonly IPreviewOutput output;
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);

    private PreviewRequest? wanted;
    private double wantedSince;
    private CancellationTokenSource? cancel;
    private Task<AudioClip?>? decoding;
    private PreviewRequest? decodingRequest;
    private double decodeStarted;
    private (PreviewRequest request, AudioClip clip)? ready;

    private AudioClip? playingClip;
    private double playStart, playLength;
    private bool stopping;
    private double stopFrom;
    private float stopLevel;

    public PreviewController(IPreviewDecoder decoder, IPreviewOutput output)
    {
        this.decoder = decoder;
        this.output = output;
    }

    /// <summary>Key of the song whose preview plays (also while it fades out), or null.</summary>
    public string? playingKey { get; private set; }
    /// <summary>The gain last given to the output.</summary>
    public float volume { get; private set; }
    /// <summary>Whether a decode is running.</summary>
    public bool isDecoding => decoding != null;

    /// <summary>The song now selected (null: none, e.g. the focus left the list or a question opened).</summary>
    public void Select(PreviewRequest? request, double now)
    {
        if (request?.key == wanted?.key) return;
        wanted = request;
        wantedSince = now;
        if (decodingRequest != null && decodingRequest.key != request?.key) CancelDecode();
        if (ready is { } r && r.request.key != request?.key) ready = null;
        if (playingKey != null && playingKey != request?.key) BeginStop(now);
    }

    /// <summary>Stops the preview (a level starts, a screen opens): it fades out, and nothing new starts.</summary>
    public void Stop(double now) => Select(null, now);

    /// <summary>Stops at once, without a fade (the menu is going away and its sound with it).</summary>
    public void StopNow()
    {
        CancelDecode();
        wanted = null;
        ready = null;
        if (playingKey != null) output.Stop();
        playingKey = null;
        playingClip = null;
        stopping = false;
        volume = 0f;
    }

    private double lastUpdate;

    public void Update(double now)
    {
        lastUpdate = now;
        if (stopping)
        {
            float level = (float)(stopLevel * (1 - (now - stopFrom) / PreviewEnvelope.StopFadeSeconds));
            if (level <= 0f)
            {
                output.Stop();
                playingKey = null;
                playingClip = null;
                stopping = false;
                SetVolume(0f);
            }
            else SetVolume(level);
        }
        else if (playingClip != null)
        {
            double t = now - playStart;
            if (t >= playLength + PreviewEnvelope.FadeOutSeconds)
            {
                playStart = now;
                t = 0;
                output.Play(playingClip); // again from the preview's start, faded in
            }
            SetVolume(PreviewEnvelope.Gain(t, playLength));
        }

        if (decoding is { IsCompleted: true } done) Finish(done);
        if (wanted != null && decoding == null && ready == null && playingKey != wanted.key && !failed.Contains(wanted.key) && now - wantedSince >= DebounceSeconds)
            StartDecode(wanted);
        if (ready is { } next && playingKey == null && wanted?.key == next.request.key) Start(next.request, next.clip, now);
    }

    private void StartDecode(PreviewRequest request)
    {
        cancel = new CancellationTokenSource();
        decodingRequest = request;
        decodeStarted = lastUpdate;
        try
        {
            decoding = decoder.Decode(request, cancel.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            decoding = Task.FromException<AudioClip?>(e);
        }
    }

    private void Finish(Task<AudioClip?> done)
    {
        var request = decodingRequest!;
        decoding = null;
        decodingRequest = null;
        cancel?.Dispose();
        cancel = null;
        if (done.IsFaulted)
        {
            if (failed.Add(request.key))
            {
                var error = done.Exception?.GetBaseException();
                Log.Warning($"The preview of \"{request.key}\" could not be decoded ({error?.Message}); the song list stays silent for it.");
            }
            return;
        }
        if (done.IsCanceled || done.Result is not { } clip || wanted?.key != request.key) return;
        ready = (request, clip);
        string from = request.resolved.startSeconds is double start ? FormattableString.Invariant($"{start:0.0} s") : "its loudest repeated section";
        Log.Info(FormattableString.Invariant($"Preview of \"{request.key}\": {clip.lengthSeconds:0.0} s from {from}, ready {(lastUpdate - decodeStarted) * 1000:0} ms after its decode started."));
    }

    private void Start(PreviewRequest request, AudioClip clip, double now)
    {
        ready = null;
        playingKey = request.key;
        playingClip = clip;
        playStart = now;
        playLength = Math.Min(request.resolved.lengthSeconds, Math.Max(0, clip.lengthSeconds - PreviewEnvelope.FadeOutSeconds));
        SetVolume(0f);
        output.Play(clip);
    }

    private void BeginStop(double now)
    {
        if (stopping) return;
        stopping = true;
        stopFrom = now;
        stopLevel = volume;
    }

    private void CancelDecode()
    {
        if (cancel == null) return;
        cancel.Cancel();
        // The worker ends on its own; what it makes is dropped.
        decoding = null;
        decodingRequest = null;
        cancel = null;
    }

    private void SetVolume(float value)
    {
        if (value == volume) return;
        volume = value;
        output.SetVolume(value);
    }
}
