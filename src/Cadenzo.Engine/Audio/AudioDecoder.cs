namespace Cadenzo.Engine;

/// <summary>
/// Loads audio files into clips. The format is chosen from the content (RIFF/WAVE, OggS, an ID3 tag
/// or an MPEG frame header), not from the file name, so a mislabelled file still loads. Every failure
/// (missing, unreadable, empty, truncated, corrupt or unknown data) ends in an
/// <see cref="AudioLoadException"/>; a clip is only returned when the whole file decoded.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Longest accepted clip in samples (all channels), so a damaged header cannot ask for
    /// more memory than an array can hold.</summary>
    internal const long MaxSamples = 0x7FFFFFC7;

    /// <summary>Reads and decodes the file at <paramref name="path"/>. The clip is named after the file (without extension).</summary>
    /// <exception cref="AudioLoadException">whenever the file cannot be decoded completely.</exception>
    public static AudioClip Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new AudioLoadException(path ?? "", "no file path was given");
        byte[] bytes = ReadFile(path);
        return Decode(path, bytes);
    }

    /// <summary>
    /// Reads and decodes a song's file at <paramref name="path"/> into 16-bit samples (half the memory
    /// of float; the decoded floats rounded and clipped at ±1, as any output clips them).
    /// </summary>
    /// <exception cref="AudioLoadException">whenever the file cannot be decoded completely.</exception>
    public static AudioClip LoadSong(string path) => LoadSong(path, null);

    /// <summary>
    /// Like <see cref="LoadSong(string)"/>, telling <paramref name="progress"/> the share of the file read
    /// (0 to 1, from the reading thread). A WAV file's samples are read from the file straight into
    /// the clip, so the file is not held whole beside it; other files are read whole, then decoded.
    /// </summary>
    /// <exception cref="AudioLoadException">whenever the file cannot be decoded completely.</exception>
    public static AudioClip LoadSong(string path, Action<float>? progress)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new AudioLoadException(path ?? "", "no file path was given");
        byte[] bytes;
        try
        {
            CheckFile(path);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > int.MaxValue) throw new AudioLoadException(path, "the file is larger than 2 GB");
            var head = new byte[(int)Math.Min(length, HeadBytes)];
            int got = ReadFully(stream, head, 0, head.Length);
            if (got == head.Length && DetectFormat(head) == AudioFileFormat.Wav)
            {
                string name = System.IO.Path.GetFileNameWithoutExtension(path);
                AudioClip? clip;
                try { clip = WavDecoder.DecodePcm16(path, name, head, stream, length, progress); }
                catch (OutOfMemoryException e) { throw new AudioLoadException(path, "the decoded audio does not fit in memory", e); }
                catch (Exception e) when (e is not (AudioLoadException or IOException or UnauthorizedAccessException))
                {
                    throw new AudioLoadException(path, $"the audio data is corrupt ({e.Message.TrimEnd('.')})", e);
                }
                if (clip != null)
                {
                    progress?.Invoke(1f);
                    return clip;
                }
                stream.Position = 0;
            }
            bytes = new byte[length];
            stream.Position = 0;
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, Math.Min(ChunkBytes, bytes.Length - read));
                if (n == 0) throw new AudioLoadException(path, "the file ended early while it was read");
                read += n;
                progress?.Invoke((float)read / bytes.Length);
            }
        }
        catch (AudioLoadException) { throw; }
        catch (UnauthorizedAccessException e) { throw new AudioLoadException(path, "the file may not be read (access denied)", e); }
        catch (IOException e) { throw new AudioLoadException(path, $"the file cannot be read ({e.Message.TrimEnd('.')})", e); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            throw new AudioLoadException(path, "the path is not a valid file path", e);
        }
        progress?.Invoke(1f);
        return Decode(path, bytes, ClipSampleFormat.Pcm16);
    }

    /// <summary>Bytes read first to find a WAV file's samples: far more than its header chunks take.</summary>
    private const int HeadBytes = 64 * 1024;
    private const int ChunkBytes = 256 * 1024;

    private static int ReadFully(Stream stream, byte[] buffer, int offset, int count)
    {
        int done = 0;
        while (done < count)
        {
            int n = stream.Read(buffer, offset + done, count - done);
            if (n == 0) break;
            done += n;
        }
        return done;
    }

    /// <summary>
    /// Reads and decodes the file at <paramref name="path"/> into one channel, the mean of its
    /// channels (<see cref="AudioDownmix.Mean"/>), for analysis. WAV and Ogg Vorbis are mixed down a
    /// block at a time as they decode, so their channels are never held whole; <paramref name="channels"/>
    /// gives the file's own count. An Ogg file's samples are checked after mixing.
    /// </summary>
    /// <exception cref="AudioLoadException">whenever the file cannot be decoded completely.</exception>
    public static AudioClip LoadMono(string path, out int channels)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new AudioLoadException(path ?? "", "no file path was given");
        return Decode(path, ReadFile(path), mono: true, out channels);
    }

    /// <summary>Decodes a whole file held in memory; <paramref name="path"/> names it in errors and gives the clip's name.</summary>
    /// <exception cref="AudioLoadException">whenever the data cannot be decoded completely.</exception>
    public static AudioClip Decode(string path, byte[] bytes) => Decode(path, bytes, mono: false, out _);

    /// <summary>Like <see cref="Decode(string, byte[])"/>, keeping the samples as <paramref name="format"/> says.</summary>
    /// <exception cref="AudioLoadException">whenever the data cannot be decoded completely.</exception>
    public static AudioClip Decode(string path, byte[] bytes, ClipSampleFormat format) => Decode(path, bytes, mono: false, out _, format);

    private static AudioClip Decode(string path, byte[] bytes, bool mono, out int channels, ClipSampleFormat format = ClipSampleFormat.Float)
    {
        if (bytes.Length == 0) throw new AudioLoadException(path, "the file is empty");
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            var container = DetectFormat(bytes);
            AudioClip clip;
            // The mono WAV decoder checks each block's samples before mixing them, naming the channel.
            bool samplesChecked = false;
            if (mono && container == AudioFileFormat.Wav)
            {
                clip = WavDecoder.DecodeMono(path, name, bytes, out channels);
                samplesChecked = true;
            }
            else if (mono && container == AudioFileFormat.OggVorbis)
            {
                clip = OggVorbisDecoder.DecodeMono(path, name, bytes, out channels);
            }
            else if (!mono && format == ClipSampleFormat.Pcm16)
            {
                // The 16-bit decoders check each stretch's floats before rounding them.
                clip = container switch
                {
                    AudioFileFormat.Wav => WavDecoder.DecodePcm16(path, name, bytes),
                    AudioFileFormat.OggVorbis => OggVorbisDecoder.DecodePcm16(path, name, bytes),
                    AudioFileFormat.Mp3 => Mp3Decoder.Decode(path, name, bytes, ClipSampleFormat.Pcm16),
                    _ => throw new AudioLoadException(path, "its content is not a recognised audio format (expected WAV, OGG Vorbis or MP3 data)"),
                };
                channels = clip.channels;
                samplesChecked = true;
            }
            else
            {
                clip = container switch
                {
                    AudioFileFormat.Wav => WavDecoder.Decode(path, name, bytes),
                    AudioFileFormat.OggVorbis => OggVorbisDecoder.Decode(path, name, bytes),
                    AudioFileFormat.Mp3 => Mp3Decoder.Decode(path, name, bytes),
                    _ => throw new AudioLoadException(path, "its content is not a recognised audio format (expected WAV, OGG Vorbis or MP3 data)"),
                };
                channels = clip.channels;
            }
            AudioLimits.CheckFormat(path, clip.channels, clip.frequency);
            if (!samplesChecked) AudioLimits.CheckSamples(path, clip.Data, clip.channels);
            return mono && clip.channels > 1
                ? new AudioClip(clip.name, AudioDownmix.ToMono(clip.Data, clip.channels), 1, clip.frequency)
                : clip;
        }
        catch (AudioLoadException) { throw; }
        catch (OutOfMemoryException e) { throw new AudioLoadException(path, "the decoded audio does not fit in memory", e); }
        catch (Exception e)
        {
            // The third-party decoders signal damage with many exception types; all of them mean the same here.
            throw new AudioLoadException(path, $"the audio data is corrupt ({e.Message.TrimEnd('.')})", e);
        }
    }

    /// <summary>Tells the container format from the first bytes of a file.</summary>
    public static AudioFileFormat DetectFormat(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioFileFormat.Wav;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioFileFormat.OggVorbis;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioFileFormat.Mp3;
        if (head.Length >= 4 && Mp3Decoder.IsFrameHeader(head)) return AudioFileFormat.Mp3;
        return AudioFileFormat.Unknown;
    }

    private static void CheckFile(string path)
    {
        if (Directory.Exists(path)) throw new AudioLoadException(path, "the path is a folder, not a file");
        if (!File.Exists(path)) throw new AudioLoadException(path, "the file does not exist");
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            CheckFile(path);
            var info = new FileInfo(path);
            if (info.Length > int.MaxValue) throw new AudioLoadException(path, "the file is larger than 2 GB");
            return File.ReadAllBytes(path);
        }
        catch (AudioLoadException) { throw; }
        catch (UnauthorizedAccessException e) { throw new AudioLoadException(path, "the file may not be read (access denied)", e); }
        catch (IOException e) { throw new AudioLoadException(path, $"the file cannot be read ({e.Message.TrimEnd('.')})", e); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            throw new AudioLoadException(path, "the path is not a valid file path", e);
        }
    }
}
