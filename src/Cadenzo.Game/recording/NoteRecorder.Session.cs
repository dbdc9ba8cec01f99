/*
 * Runs a recording from the start of play to the saved chart. When the song manager begins to
 * play, the countdown shows and the mode selector locks; once the song itself starts in recording
 * mode, released presses are gathered in currentRecord. Save turns them into a chart for the
 * onSaveRecord listeners, and Stop discards whatever is still held. The song's end only hides the
 * countdown, so the recording stays open until Stop runs.
 */
using System.Collections;
using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class NoteRecorder
{
    /// <summary>Stores one released press while a recording runs; ignored otherwise.</summary>
    public void RecordNote(NoteEventData data)
    {
        // IsRecording is also true when only the mode is Recording, so presses can arrive during
        // the countdown or after a stop; they are dropped here.
        if (!_isRecording) return;
        // The record is made at the first stored press, which also fixes its song. Without any
        // press it stays null, and Save then does nothing.
        currentRecord ??= new RecordData { songItem = targetSongManager?.currentSongItem };
        currentRecord.allNotes.Add(data);
        onNoteRecorded.Invoke(data);

        if (statusTextUI != null)
        {
            // Positions count from 1 here: track index 2 is passed on as 3, and a press without a
            // track as 0.
            int position = data.track != null ? RecordingChart.TrackIndexOf(data.track) + 1 : 0;
            statusTextUI.text = RecordingChart.StatusText(data.action, data.swipeDirection, position);
            statusTextUI.color = statusTextUI.color with { a = 1f };
            StopCoroutine(statusFade);
            statusFade = StartCoroutine(FadeStatus(statusTextUI));
        }

        if (debugLog)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Track {0} data : {1}, {2}, {3}",
                data.track?.gameObject.name, data.action, data.startTime, data.swipeDirection));
    }

    /// <summary>Builds the chart of the current recording on the quarter-beat grid and raises <see cref="onSaveRecord"/>.</summary>
    public void Save()
    {
        var record = currentRecord;
        if (record == null) return;
        int bpmValue = record.songItem?.bpm ?? 0;
        if (bpmValue <= 0)
        {
            Log.Error($"Cannot save the recording of \"{record.songItem?.name}\": its song has a tempo of {bpmValue} bpm; a song needs a positive bpm to place notes on beats.");
            return;
        }
        // songItem cannot be null here: a missing song counts as 0 bpm and has already returned
        // above.
        var template = recordingTarget ?? record.songItem!;
        var chart = template.Clone();
        chart.notes = new List<MidiNote>(record.allNotes.Count);
        float bpm = bpmValue;
        foreach (var data in record.allNotes)
        {
            if (data.track == null)
            {
                Log.Warning($"A recorded {data.action} at {data.startTime}s has no track and is left out of the saved chart.");
                continue;
            }
            int trackIndex = RecordingChart.TrackIndexOf(data.track);
            // The index must name an entry of noteNameMapping. A press outside it is skipped
            // alone, so the rest of the recording is still saved.
            if (trackIndex < 0 || trackIndex >= SongItem.noteNameMapping.Length)
            {
                Log.Warning($"Track '{data.track.gameObject.name}' stands at position {trackIndex}; charts name only tracks 0 to {SongItem.noteNameMapping.Length - 1}, so its {data.action} at {data.startTime}s is left out.");
                continue;
            }
            chart.notes.Add(RecordingChart.ToMidiNote(data, trackIndex, bpm));
        }
        record.newSongItem = chart;
        onSaveRecord.Invoke(record);
    }

    /// <summary>Stops the song and discards an unsaved recording; unlocks the mode selector.</summary>
    public void Stop()
    {
        targetSongManager?.StopSong(false);
        currentRecord = null;
        _isRecording = false;
        if (saveButtonUI != null) saveButtonUI.interactable = false;
        if (recordingModeUI != null) recordingModeUI.interactable = true;
    }

    /// <summary>
    /// Save has to come first, because Stop clears the record it reads.
    /// </summary>
    public void SaveAndStop()
    {
        Save();
        Stop();
    }

    private void OnSongStartPlay()
    {
        if (countdownTextUI != null)
        {
            StopCoroutine(currentCountdown);
            currentCountdown = StartCoroutine(BeginCountDown());
        }
        if (restartButtonUI != null) restartButtonUI.interactable = true;
        if (stopButtonUI != null) stopButtonUI.interactable = true;
        if (recordingModeUI != null) recordingModeUI.interactable = false;
    }

    private void OnSongStart()
    {
        if (mode == Mode.Recording) BeginRecording();
    }

    private void OnSongFinished() => HideCountDownUI();

    private void HideCountDownUI()
    {
        if (countdownTextUI == null) return;
        // A countdown stopped midway never reaches its own last line, so the label is hidden here
        // as well.
        StopCoroutine(currentCountdown);
        currentCountdown = null;
        countdownTextUI.gameObject.SetActive(false);
    }

    private void BeginRecording()
    {
        HideCountDownUI();
        // A recording still held is kept, not replaced; Stop must clear it before a new one can
        // begin.
        if (currentRecord != null || _isRecording)
        {
            Log.Warning(AlreadyRecordingMessage);
            return;
        }
        _isRecording = true;
        if (saveButtonUI != null) saveButtonUI.interactable = true;
    }

    private IEnumerator BeginCountDown()
    {
        var label = countdownTextUI;
        if (label == null) yield break;
        label.gameObject.SetActive(true);
        double start = Time.timeAsDouble;
        double delay = targetSongManager?.delay ?? 0f;
        RecordingChart.MakeCountdownTexts(delay);
        double elapsed = Time.timeAsDouble - start;
        while (elapsed < delay)
        {
            elapsed = Time.timeAsDouble - start;
            double left = delay - elapsed;
            // The time is read again after the loop's check and may have passed the delay; leaving
            // here keeps a negative remainder off the label.
            if (left < 0) break;
            label.text = RecordingChart.CountdownText(left);
            yield return null;
        }
        label.gameObject.SetActive(false);
    }

    private static IEnumerator FadeStatus(Text label)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        while (true)
        {
            // With a fade of 0.8 s, 0.2 s after the press t is 0.25 and the alpha 0.75.
            double t = (Time.realtimeSinceStartupAsDouble - start) / StatusFadeSeconds;
            if (t >= 1) break;
            label.color = label.color with { a = (float)(1 - t) };
            yield return null;
        }
        label.color = label.color with { a = 0f };
    }
}
