using System.Text;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Song assets on disk: a JSON file ("mysong.song.json") beside the song's audio ("mysong.wav"),
/// holding everything a <see cref="SongItem"/> holds except the decoded clip, which is loaded from the
/// audio file named in the asset. The audio must lie in the asset's folder or below it.
/// </summary>
public static class SongAssetFile
{
    /// <summary>File name ending of song assets.</summary>
    public const string Extension = ".song.json";
    /// <summary>Version written into every asset; a file with a newer version is refused.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions IndentedWriter = new()
    {
        Indented = true,
        NewLine = "\n", // the same bytes on every system, so assets diff cleanly
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Shared by every engine instance, whose resets register the same generators again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, JsonTypeInfo> generatorsByName = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, JsonTypeInfo> generatorsByType = new();

    private sealed class SharedState
    {
        public Func<string, AudioClip?>? AudioLoader = AudioDecoder.LoadSong;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>
    /// Decodes an audio file (full path) into a clip; throws or returns null when it cannot.
    /// The engine's decoder (WAV, Ogg Vorbis, MP3, into 16-bit samples) unless replaced; while it is null, assets load
    /// without their clip.
    /// </summary>
    public static Func<string, AudioClip?>? AudioLoader { get => sharedState.Value.AudioLoader; set => sharedState.Value.AudioLoader = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => AudioLoader = AudioDecoder.LoadSong);

    /// <summary>
    /// Lets assets hold generators of type <typeparamref name="T"/>, stored under the type's name with
    /// their settings written and read through <paramref name="typeInfo"/> (compile-time JSON).
    /// </summary>
    public static void RegisterGenerator<T>(JsonTypeInfo<T> typeInfo) where T : SequenceGeneratorBase
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        generatorsByName[typeof(T).Name] = typeInfo;
        generatorsByType[typeof(T)] = typeInfo;
    }

    /// <summary>
    /// Lets assets hold generators of type <typeparamref name="T"/>, their public fields stored as the
    /// generator's settings through reflection; for generators the game's JSON context does not know.
    /// </summary>
    [RequiresUnreferencedCode("Reads and writes the generator's fields through reflection.")]
    [RequiresDynamicCode("Reads and writes the generator's fields through reflection.")]
    public static void RegisterGenerator<T>() where T : SequenceGeneratorBase
    {
        var options = new JsonSerializerOptions(JsonRecords.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        RegisterGenerator((JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
    }

    /// <summary>The asset path that belongs beside an audio file: "dir/mysong.wav" gives "dir/mysong.song.json".</summary>
    public static string AssetPathFor(string audioPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(audioPath);
        string folder = Path.GetDirectoryName(audioPath) ?? "";
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(audioPath) + Extension);
    }

    /// <summary>
    /// Writes <paramref name="song"/> to <paramref name="assetPath"/>, replacing the file safely (a
    /// temporary file is renamed over it). <paramref name="audioPath"/>, when given, names the audio file
    /// (full, or relative to the asset's folder) and becomes the song's <see cref="SongItem.audioFile"/>;
    /// otherwise the song's own <see cref="SongItem.audioFile"/> is written.
    /// </summary>
    /// <exception cref="ArgumentException">the audio file lies outside the asset's folder.</exception>
    /// <exception cref="IOException">the file cannot be written.</exception>
    public static void Save(SongItem song, string assetPath, string? audioPath = null)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentException.ThrowIfNullOrWhiteSpace(assetPath);
        string fullAssetPath = Path.GetFullPath(assetPath);
        string folder = Path.GetDirectoryName(fullAssetPath)!;
        string? audioFile = audioPath == null ? song.audioFile : RelativeAudioPath(folder, audioPath);
        try
        {
            if (audioFile != null) ResolveAudioPath(folder, audioFile); // refuses paths that leave the folder
            foreach (var stem in song.stems) ResolveAudioPath(folder, stem);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"Cannot save song asset \"{assetPath}\": {e.Message}", nameof(audioPath), e);
        }

        byte[] bytes = Write(song, audioFile);
        AtomicFile.WriteAllBytes(fullAssetPath, bytes);
        song.audioFile = audioFile;
    }

    /// <summary>
    /// Reads the asset at <paramref name="assetPath"/> and loads its clip. A clip that cannot be loaded
    /// is logged as an error and left empty; the rest of the asset is still returned.
    /// </summary>
    /// <exception cref="FileNotFoundException">there is no asset file.</exception>
    /// <exception cref="FormatException">the file is damaged; the message names what is wrong.</exception>
    public static SongItem Load(string assetPath) => Load(assetPath, decodeAudio: true);

    /// <summary>
    /// Like <see cref="Load(string)"/>; with <paramref name="decodeAudio"/> false the clip is left
    /// empty, for a library that decodes each song's audio only when it is played (<see cref="LoadAudio"/>).
    /// </summary>
    public static SongItem Load(string assetPath, bool decodeAudio)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(assetPath);
        string fullAssetPath = Path.GetFullPath(assetPath);
        if (!File.Exists(fullAssetPath))
            throw new FileNotFoundException($"Song asset \"{assetPath}\" does not exist.", fullAssetPath);
        ChartLimits.CheckFileSize(fullAssetPath, "Song asset");
        byte[] bytes = File.ReadAllBytes(fullAssetPath);
        SongItem song;
        try
        {
            song = Read(bytes, DefaultName(fullAssetPath));
        }
        catch (FormatException e)
        {
            throw new FormatException($"Song asset \"{assetPath}\" is damaged: {e.Message}", e);
        }
        if (decodeAudio) LoadClip(song, Path.GetDirectoryName(fullAssetPath)!, assetPath);
        return song;
    }

    /// <summary>
    /// Decodes the audio that the asset at <paramref name="assetPath"/> names into <paramref name="song"/>'s
    /// clip; a clip that cannot be loaded is logged as an error and left empty.
    /// </summary>
    public static void LoadAudio(SongItem song, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(song);
        string fullAssetPath = Path.GetFullPath(assetPath);
        LoadClip(song, Path.GetDirectoryName(fullAssetPath)!, assetPath);
    }

    /// <summary>The full path of the song's audio file beside its asset, or null when it has none or the path is refused.</summary>
    public static string? AudioPathOf(SongItem song, string assetPath)
    {
        if (song.audioFile == null) return null;
        try { return ResolveAudioPath(Path.GetDirectoryName(Path.GetFullPath(assetPath))!, song.audioFile); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>Like <see cref="Load"/>, but logs a failure as an error and returns false instead of throwing.</summary>
    public static bool TryLoad(string assetPath, out SongItem? song) => TryLoad(assetPath, decodeAudio: true, out song);

    /// <summary>Like <see cref="Load(string, bool)"/>, but logs a failure as an error and returns false instead of throwing.</summary>
    public static bool TryLoad(string assetPath, bool decodeAudio, out SongItem? song)
    {
        try
        {
            song = Load(assetPath, decodeAudio);
            return true;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"{e.Message} The song is not available.");
            song = null;
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever else an outside file provokes, one asset must not stop the game from starting.
            Log.Error($"Song asset \"{assetPath}\" could not be read ({e.GetType().Name}: {e.Message}). The song is not available.");
            song = null;
            return false;
        }
    }

    internal static byte[] Write(SongItem song, string? audioFile)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, IndentedWriter))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteString("name", song.name ?? "");
            if (audioFile == null) writer.WriteNull("audio");
            else writer.WriteString("audio", audioFile);
            writer.WriteNumber("bpm", song.bpm);
            if (song.offset != 0) ChartJson.WriteFloat(writer, "offset", song.offset);
            writer.WriteBoolean("useCurrentBpmMidiImport", song.useCurrentBpmMidiImport);
            ChartJson.WriteNotes(writer, "notes", song.notes);
            writer.WriteBoolean("useGenetator", song.useGenetator);
            writer.WriteBoolean("runtimeGenerate", song.runtimeGenerate);
            WriteGenerator(writer, song.generator);
            ChartJson.WriteFloat(writer, "onsetSensitivity", song.onsetSensitivity);
            WriteOnsetData(writer, song.onsetData);
            ChartJson.WriteFloat(writer, "onsetMin", song.onsetMin);
            ChartJson.WriteFloat(writer, "onsetMax", song.onsetMax);
            // Written only when set, so assets that never had them keep their bytes.
            if (song.beatOffset != 0f || song.tempoConfidence != 0f)
            {
                ChartJson.WriteFloat(writer, "beatOffset", song.beatOffset);
                ChartJson.WriteFloat(writer, "tempoConfidence", song.tempoConfidence);
            }
            if (song.roughChart) writer.WriteBoolean("roughChart", true);
            if (song.artist != null) writer.WriteString("artist", song.artist);
            // Written only when they differ from a plain song, so existing assets keep their bytes.
            if (song.lanes != SongItem.defaultLanes) writer.WriteNumber("lanes", song.lanes);
            if (!string.IsNullOrEmpty(song.difficulty)) writer.WriteString("difficulty", song.difficulty);
            if (song.previewStart >= 0) ChartJson.WriteFloat(writer, "previewStart", song.previewStart);
            if (song.previewLength > 0) ChartJson.WriteFloat(writer, "previewLength", song.previewLength);
            if (song.stems.Count > 0)
            {
                writer.WriteStartArray("stems");
                foreach (var stem in song.stems) writer.WriteStringValue(stem);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads an asset file's bytes: in one streaming pass when the asset is sound; anything else is
    /// read again as text (decoded as File.ReadAllText does), so that it gives the text reader's
    /// result and its exact error message.
    /// </summary>
    internal static SongItem Read(byte[] utf8, string defaultName)
    {
        if (SongAssetStreamReader.TryRead(utf8, defaultName, out var generator, out string generatorSongName) is SongItem streamed)
        {
            using (generator)
            {
                // The generator is the one part read as a document; a fault in it is named by the text read below.
                try
                {
                    if (generator != null) streamed.generator = ReadGenerator(generator.RootElement, generatorSongName);
                    ChartLimits.WarnDropped(ChartLimits.DropUnplayable(streamed.notes), $"Song \"{streamed.name}\"");
                    return streamed;
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException) { }
            }
        }
        // UTF-8, or the encoding a byte-order mark names; bytes that are not UTF-8 become U+FFFD.
        using var text = new StreamReader(new MemoryStream(utf8, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Read(text.ReadToEnd(), defaultName);
    }

    /// <summary>Reads an asset's text; unknown keys are ignored and absent keys keep the defaults of a new song.</summary>
    internal static SongItem Read(string text, string defaultName) => WithKeysChecked(() => ReadChecked(text, defaultName));

    /// <summary>Reads with the one fault the JSON reader throws as an operation error turned into a format error.</summary>
    private static SongItem WithKeysChecked(Func<SongItem> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException e)
        {
            // A key holding an escape such as \ud800 that is not half of a pair cannot become a string.
            throw new FormatException("a key holds an escape that is not valid Unicode (a lone surrogate such as \\ud800).", e);
        }
    }

    private static SongItem ReadChecked(string text, string defaultName)
    {
        using var document = ChartJson.ParseObject(text, "song asset");
        return Read(document, defaultName);
    }

    private static SongItem Read(JsonDocument document, string defaultName)
    {
        var song = new SongItem { name = defaultName };
        var root = document.RootElement;
        if (root.TryGetProperty("version", out var version))
        {
            int number = ChartJson.ReadInt(version, "version");
            if (number > FormatVersion)
                throw new FormatException($"it has format version {number}, but this game reads versions up to {FormatVersion}; update the game.");
        }
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            string at = property.Name;
            switch (property.Name)
            {
                case "name": song.name = ChartJson.ReadString(value, at); break;
                case "audio": song.audioFile = value.ValueKind == JsonValueKind.Null ? null : ChartJson.ReadString(value, at); break;
                case "bpm":
                    song.bpm = ChartJson.ReadInt(value, at);
                    if (ChartLimits.BpmProblem(song.bpm, at) is string bpmProblem) throw new FormatException(bpmProblem);
                    break;
                case "offset": song.offset = ReadOffset(value, at); break;
                case "useCurrentBpmMidiImport": song.useCurrentBpmMidiImport = ChartJson.ReadBool(value, at); break;
                case "notes":
                    if (value.ValueKind == JsonValueKind.Array) ChartLimits.CheckNoteCount(value.GetArrayLength(), at);
                    song.notes = ChartJson.ReadNotes(value, at);
                    break;
                case "useGenetator": song.useGenetator = ChartJson.ReadBool(value, at); break;
                case "runtimeGenerate": song.runtimeGenerate = ChartJson.ReadBool(value, at); break;
                case "generator": song.generator = ReadGenerator(value, song.name); break;
                case "onsetSensitivity": song.onsetSensitivity = ChartJson.ReadFloat(value, at); break;
                case "onsetData": song.onsetData = ReadOnsetData(value); break;
                case "onsetMin": song.onsetMin = ChartJson.ReadFloat(value, at); break;
                case "onsetMax": song.onsetMax = ChartJson.ReadFloat(value, at); break;
                case "beatOffset": song.beatOffset = ChartJson.ReadFloat(value, at); break;
                case "tempoConfidence": song.tempoConfidence = ChartJson.ReadFloat(value, at); break;
                case "roughChart": song.roughChart = ChartJson.ReadBool(value, at); break;
                case "artist": song.artist = value.ValueKind == JsonValueKind.Null ? null : ChartJson.ReadString(value, at); break;
                case "lanes": song.lanes = ReadLanes(value); break;
                case "difficulty": song.difficulty = value.ValueKind == JsonValueKind.Null ? null : ChartJson.ReadString(value, at); break;
                case "stems": song.stems = ReadStems(value); break;
                case "previewStart": song.previewStart = ChartJson.ReadFloat(value, at); break;
                case "previewLength": song.previewLength = ChartJson.ReadFloat(value, at); break;
            }
        }
        ChartLimits.WarnDropped(ChartLimits.DropUnplayable(song.notes), $"Song \"{song.name}\"");
        return song;
    }

    private static int ReadLanes(JsonElement value)
    {
        int lanes = ChartJson.ReadInt(value, "lanes");
        if (!ChartLimits.LanesFit(lanes))
            throw new FormatException($"\"lanes\" must be from {SongItem.minLanes} to {SongItem.maxTrackNumberForMapping}, found {lanes}.");
        return lanes;
    }

    private static List<string> ReadStems(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null) return new List<string>();
        if (value.ValueKind != JsonValueKind.Array) throw ChartJson.WrongType("stems", "an array of file names", value.ValueKind);
        var stems = new List<string>(value.GetArrayLength());
        int i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            stems.Add(ChartJson.ReadString(entry, $"stems[{i}]"));
            i++;
        }
        return stems;
    }

    /// <summary>A song offset: a finite number of milliseconds within ±10 s (<see cref="ChartLimits.OffsetFits"/>).</summary>
    private static float ReadOffset(JsonElement value, string at)
    {
        float ms = ChartJson.ReadFloat(value, at);
        if (!ChartLimits.OffsetFits(ms))
            throw new FormatException($"\"{at}\" must be a number of milliseconds between -10000 and 10000, found {ms}.");
        return ms;
    }

    private static void WriteGenerator(Utf8JsonWriter writer, SequenceGeneratorBase? generator)
    {
        if (generator == null)
        {
            writer.WriteNull("generator");
            return;
        }
        var type = generator.GetType();
        if (!generatorsByType.TryGetValue(type, out var typeInfo))
            throw new InvalidOperationException($"The generator type {type.Name} is not registered with SongAssetFile.RegisterGenerator, so it cannot be stored.");
        writer.WriteStartObject("generator");
        writer.WriteString("type", type.Name);
        writer.WritePropertyName("settings");
        JsonSerializer.Serialize(writer, generator, typeInfo);
        writer.WriteEndObject();
    }

    private static SequenceGeneratorBase? ReadGenerator(JsonElement value, string songName)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Object) throw ChartJson.WrongType("generator", "an object or null", value.ValueKind);
        if (!value.TryGetProperty("type", out var typeElement))
            throw new FormatException("\"generator.type\" is missing.");
        string type = ChartJson.ReadString(typeElement, "generator.type");
        if (!generatorsByName.TryGetValue(type, out var typeInfo))
        {
            Log.Warning($"Song \"{songName}\": unknown generator type \"{type}\"; the song plays its authored notes.");
            return null;
        }
        var settings = value.TryGetProperty("settings", out var s) ? s : default;
        if (settings.ValueKind != JsonValueKind.Object)
            throw ChartJson.WrongType("generator.settings", "an object", settings.ValueKind);
        try
        {
            return (SequenceGeneratorBase?)settings.Deserialize(typeInfo);
        }
        catch (JsonException e)
        {
            throw new FormatException($"\"generator.settings\" do not fit a {type} ({e.Message})", e);
        }
    }

    private static void WriteOnsetData(Utf8JsonWriter writer, float[]? onsetData)
    {
        if (onsetData == null)
        {
            writer.WriteNull("onsetData");
            return;
        }
        // One strength per analysis block makes thousands of entries; they go on one line so the
        // rest of the file stays readable.
        var buffer = new MemoryStream();
        using (var compact = new Utf8JsonWriter(buffer, ChartJson.CompactWriter))
        {
            compact.WriteStartArray();
            foreach (float value in onsetData) ChartJson.WriteFloatValue(compact, value);
            compact.WriteEndArray();
        }
        writer.WritePropertyName("onsetData");
        writer.WriteRawValue(buffer.ToArray(), skipInputValidation: true);
    }

    private static float[]? ReadOnsetData(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Array) throw ChartJson.WrongType("onsetData", "an array of numbers or null", value.ValueKind);
        int length = value.GetArrayLength();
        if (length > ChartLimits.MaxOnsetValues)
            throw new FormatException($"\"onsetData\" holds {length} values; at most {ChartLimits.MaxOnsetValues} are read.");
        var data = new float[length];
        int i = 0;
        JsonPath where = "onsetData";
        foreach (var entry in value.EnumerateArray())
        {
            data[i] = ChartJson.ReadFloat(entry, where.Item(i));
            i++;
        }
        return data;
    }

    private static void LoadClip(SongItem song, string folder, string assetPath)
    {
        if (song.audioFile == null) return;
        song.clip = LoadAudio(song.audioFile, folder, assetPath, "The song has no audio.", isStem: false);
        song.stemClips = new List<AudioClip>(song.stems.Count);
        foreach (var stem in song.stems)
        {
            // A missing stem leaves that part silent; the song itself still plays.
            var clip = LoadAudio(stem, folder, assetPath, "The song plays without this stem.", isStem: true);
            if (clip != null) song.stemClips.Add(clip);
        }
    }

    private static AudioClip? LoadAudio(string audioFile, string folder, string assetPath, string consequence, bool isStem)
    {
        string audioPath;
        try
        {
            audioPath = ResolveAudioPath(folder, audioFile);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Song asset \"{assetPath}\": {e.Message} {consequence}");
            return null;
        }
        var loader = AudioLoader;
        if (loader == null)
        {
            Log.Error($"Song asset \"{assetPath}\": no audio loader is installed, so \"{audioFile}\" cannot be loaded. {consequence}");
            return null;
        }
        if (!File.Exists(audioPath))
        {
            Log.Error($"Song asset \"{assetPath}\": its audio file \"{audioFile}\" does not exist. Put the audio beside the asset or fix \"audio\" in the asset.{(isStem ? " " + consequence : "")}");
            return null;
        }
        try
        {
            var clip = loader(audioPath);
            if (clip == null)
                Log.Error($"Song asset \"{assetPath}\": the audio file \"{audioFile}\" could not be decoded. {consequence}");
            return clip;
        }
        catch (Exception e) when (e is AudioLoadException or IOException or FormatException or InvalidDataException or NotSupportedException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Song asset \"{assetPath}\": the audio file \"{audioFile}\" could not be loaded ({e.Message}). {consequence}");
            return null;
        }
    }

    /// <summary>The audio path as written into the asset: relative to the asset's folder, forward slashes.</summary>
    private static string RelativeAudioPath(string folder, string audioPath)
    {
        string full = Path.GetFullPath(audioPath, folder);
        return Path.GetRelativePath(folder, full).Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>
    /// The full path of an asset's audio. Only paths inside the asset's folder are accepted, with every
    /// link on the way resolved, so that an asset from elsewhere cannot make the game read arbitrary files.
    /// </summary>
    private static string ResolveAudioPath(string folder, string audioFile)
    {
        if (audioFile.Length == 0 || Path.IsPathRooted(audioFile))
            throw new ArgumentException($"the audio path \"{audioFile}\" must be a file name relative to the asset's folder.");
        string full = Path.GetFullPath(Path.Combine(folder, audioFile.Replace('/', Path.DirectorySeparatorChar)));
        string root = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"the audio path \"{audioFile}\" leaves the asset's folder; keep the audio beside the asset.");
        // The text stays inside; a link on the way (the file itself or a folder) must too.
        if (ResolvedPath.Inside(folder, full) == null)
            throw new ArgumentException($"the audio path \"{audioFile}\" leads outside the asset's folder through a symbolic link; put the audio file itself beside the asset.");
        return full;
    }

    private static string DefaultName(string fullAssetPath)
    {
        string file = Path.GetFileName(fullAssetPath);
        return file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)
            ? file[..^Extension.Length]
            : Path.GetFileNameWithoutExtension(file);
    }
}
