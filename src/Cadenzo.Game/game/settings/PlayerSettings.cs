using Cadenzo.Engine;

/// <summary>
/// The player's options, kept in the stored settings under the keys below and read where they
/// apply (the level builder, the mixer, the window), so a change takes effect at once or from the
/// next level. Every value read is checked and clamped; a missing value is the default.
/// </summary>
public static class PlayerSettings
{
    public const string ScrollSpeedKey = "ScrollSpeed";
    public const string TempoScrollKey = "ScrollFollowsTempo";
    public const string MasterVolumeKey = "VolumeMaster", MusicVolumeKey = "VolumeMusic", EffectsVolumeKey = "VolumeEffects";
    public const string TouchButtonsKey = "TouchButtons";
    public const string KeyboardUsedKey = "KeyboardUsed";
    public const string NoFailKey = "NoFail";
    public const string HitErrorBarKey = "HitErrorBar";
    public const string FullscreenKey = "Fullscreen";
    public const string FrameCapKey = "FrameCap";
    public const string PracticeRateKey = "PracticeRate";
    public const string PracticeStartKey = "PracticeStart";
    public const string PracticeKeepPitchKey = "PracticeKeepPitch";
    public const string LoopRateStepKey = "PracticeLoopRateStep";
    public const string HitWindowsKey = "HitWindows";
    public const string ColorPaletteKey = "ColorPalette";

    /// <summary>Scroll speed in lane heights per second: how fast notes fall, the same for every tempo.</summary>
    public const float MinScrollSpeed = 0.2f, MaxScrollSpeed = 2f, DefaultScrollSpeed = 0.5f;
    /// <summary>Practice playback rate: its range and the step it is chosen in.</summary>
    public const float MinPracticeRate = 0.5f, MaxPracticeRate = 2f, PracticeRateStep = 0.05f;
    /// <summary>Latest practice start point, in song seconds.</summary>
    public const float MaxPracticeStart = 120f;
    /// <summary>Frame caps the player can choose; 0 follows the display.</summary>
    public static readonly int[] FrameCaps = { 0, 60, 120, 144, 240 };

    public static float scrollSpeed
    {
        get => Clamp(StoredSettings.GetFloat(ScrollSpeedKey, DefaultScrollSpeed), MinScrollSpeed, MaxScrollSpeed, DefaultScrollSpeed);
        set => StoredSettings.SetFloat(ScrollSpeedKey, Clamp(value, MinScrollSpeed, MaxScrollSpeed, DefaultScrollSpeed));
    }

    /// <summary>Notes move faster in faster songs: every beat spans the same distance on the track.</summary>
    public static bool scrollFollowsTempo
    {
        get => StoredSettings.GetInt(TempoScrollKey, 0) == 1;
        set => StoredSettings.SetInt(TempoScrollKey, value ? 1 : 0);
    }

    public static float masterVolume { get => Volume(MasterVolumeKey); set => SetVolume(MasterVolumeKey, value); }
    public static float musicVolume { get => Volume(MusicVolumeKey); set => SetVolume(MusicVolumeKey, value); }
    public static float effectsVolume { get => Volume(EffectsVolumeKey); set => SetVolume(EffectsVolumeKey, value); }

    /// <summary>On-screen lane buttons: Auto (shown until a lane key has been used), On or Off.</summary>
    public static TouchButtonsMode touchButtons
    {
        get => StoredSettings.GetInt(TouchButtonsKey, 0) switch { 1 => TouchButtonsMode.On, 2 => TouchButtonsMode.Off, _ => TouchButtonsMode.Auto };
        set => StoredSettings.SetInt(TouchButtonsKey, value switch { TouchButtonsMode.On => 1, TouchButtonsMode.Off => 2, _ => 0 });
    }

    /// <summary>True once the player has pressed a lane with a key (Auto hides the on-screen buttons from then on).</summary>
    public static bool keyboardUsed
    {
        get => StoredSettings.GetInt(KeyboardUsedKey, 0) == 1;
        set { if (value != keyboardUsed) StoredSettings.SetInt(KeyboardUsedKey, value ? 1 : 0); }
    }

    public static bool showTouchButtons => touchButtons switch
    {
        TouchButtonsMode.On => true,
        TouchButtonsMode.Off => false,
        _ => !keyboardUsed,
    };

    /// <summary>The level never ends on an empty stamina bar; such plays are not stored as bests.</summary>
    public static bool noFail { get => StoredSettings.GetInt(NoFailKey, 0) == 1; set => StoredSettings.SetInt(NoFailKey, value ? 1 : 0); }

    /// <summary>A bar under the hit line shows each hit's timing error as it happens.</summary>
    public static bool hitErrorBar { get => StoredSettings.GetInt(HitErrorBarKey, 1) == 1; set => StoredSettings.SetInt(HitErrorBarKey, value ? 1 : 0); }

    public static bool fullscreen { get => StoredSettings.GetInt(FullscreenKey, 0) == 1; set => StoredSettings.SetInt(FullscreenKey, value ? 1 : 0); }

    /// <summary>Frames per second at most; 0 follows the display.</summary>
    public static int frameCap
    {
        get
        {
            int v = StoredSettings.GetInt(FrameCapKey, 0);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0;
        }
        set => StoredSettings.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 0);
    }

    /// <summary>Playback rate of levels, 0.5 to 2 in steps of 0.05: the song is time-stretched with its
    /// pitch kept, or resampled like a turntable (<see cref="practiceKeepPitch"/>), and the chart follows.
    /// Plays at a rate other than 1 are not stored as bests.</summary>
    public static float practiceRate
    {
        get => SnapRate(StoredSettings.GetFloat(PracticeRateKey, 1f));
        set => StoredSettings.SetFloat(PracticeRateKey, SnapRate(value));
    }

    /// <summary>Whether a practice rate keeps the song's pitch (time-stretched, the default) or changes it
    /// with the speed (resampled, like a turntable).</summary>
    public static bool practiceKeepPitch
    {
        get => StoredSettings.GetInt(PracticeKeepPitchKey, 1) != 0;
        set => StoredSettings.SetInt(PracticeKeepPitchKey, value ? 1 : 0);
    }

    /// <summary>Whether a section loop raises the rate one step (0.05×) after each pass without a miss, up
    /// to 1.00× (or the practice rate, when that is faster).</summary>
    public static bool loopRateStep
    {
        get => StoredSettings.GetInt(LoopRateStepKey, 0) == 1;
        set => StoredSettings.SetInt(LoopRateStepKey, value ? 1 : 0);
    }

    /// <summary>Song second levels start from, 0 to 120; notes before it are left out. Plays from a
    /// later point are not stored as bests.</summary>
    public static float practiceStart
    {
        get => Clamp(StoredSettings.GetFloat(PracticeStartKey, 0f), 0f, MaxPracticeStart, 0f);
        set => StoredSettings.SetFloat(PracticeStartKey, Clamp(value, 0f, MaxPracticeStart, 0f));
    }

    /// <summary>The hit-window preset levels are judged with, stored by its name; the first preset
    /// (Standard) when none or an unknown one is stored. Its bests are kept apart from other presets'.</summary>
    public static Cadenzo.HitWindowTable hitWindows
    {
        get => Cadenzo.HitWindowPresets.ById(StoredSettings.GetString(HitWindowsKey, Cadenzo.HitWindowPresets.All[0].id));
        set => StoredSettings.SetString(HitWindowsKey, value.id);
    }

    /// <summary>The colour palette of judgements, hit-window bands and notes, stored by its name; the
    /// first (Standard) when none or an unknown one is stored.</summary>
    public static Cadenzo.ColorPalette colorPalette
    {
        get => Cadenzo.ColorPalettes.ById(StoredSettings.GetString(ColorPaletteKey, Cadenzo.ColorPalettes.All[0].id));
        set => StoredSettings.SetString(ColorPaletteKey, value.id);
    }

    /// <summary>Puts the stored volumes on the mixer (at start-up and after each change).</summary>
    public static void ApplyVolumes(AudioLevels levels)
    {
        levels.master = masterVolume;
        levels.music = musicVolume;
        levels.effects = effectsVolume;
    }

    /// <summary>
    /// Track units per beat that make notes fall at the chosen speed: the lane is
    /// <paramref name="laneLengthUnits"/> long, so speed × length units per second, over the song's
    /// seconds per beat. With the tempo-linked option (or without a tempo or a lane length) it is the level's
    /// fixed <paramref name="tempoBeatSize"/>.
    /// </summary>
    public static float BeatSizeFor(int bpm, float laneLengthUnits, float tempoBeatSize)
    {
        if (scrollFollowsTempo || bpm <= 0 || !(laneLengthUnits > 0)) return tempoBeatSize;
        return scrollSpeed * laneLengthUnits * 60f / bpm;
    }

    private static float SnapRate(float v) =>
        MathF.Round(Clamp(v, MinPracticeRate, MaxPracticeRate, 1f) / PracticeRateStep) * PracticeRateStep;

    private static float Volume(string key) => Clamp(StoredSettings.GetFloat(key, 1f), 0f, 1f, 1f);
    private static void SetVolume(string key, float v) => StoredSettings.SetFloat(key, Clamp(v, 0f, 1f, 1f));

    private static float Clamp(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
}
