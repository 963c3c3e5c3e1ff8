namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// Every key of the preference store, with its type and the value it reads as while absent. Scripts read and
/// write the store directly by these names at the moment they need a value.
/// </summary>
public static class PrefKeys
{
    /// <summary>int 0/1: 0 until a game has been started on this installation.</summary>
    public const string FirstPlay = "FirstPlay";
    /// <summary>int: written once with FirstPlay; nothing reads it.</summary>
    public const string Level = "level";
    /// <summary>int: the gem wallet.</summary>
    public const string Credits = "credits";
    /// <summary>int: the unicoin wallet.</summary>
    public const string Coins = "coins";
    /// <summary>string: the chosen pet ("Unicorn", "Firebird", "Dragon"); tested for presence.</summary>
    public const string SelectedPet = "selectedPet";
    /// <summary>int 0/1: the course-1 flag is in use.</summary>
    public const string Flag = "flag";
    /// <summary>int 0 or 2..5: which of courses 2..5 was entered by flag.</summary>
    public const string Flags = "flags";
    /// <summary>int 0/1: the design video was paid for.</summary>
    public const string Coding = "coding";
    /// <summary>int 0/1: the escape-room video was paid for.</summary>
    public const string Escape = "escape";
    /// <summary>int 0/1: the flight video was paid for.</summary>
    public const string Flight = "flight";
    /// <summary>int: the map viewer button shows while above 0.</summary>
    public const string Map = "map";
    /// <summary>int: written by one lesson end; nothing reads it.</summary>
    public const string Slab = "Slab";
    /// <summary>int 0/1: the music source enabled; stored as 1 when absent.</summary>
    public const string Music = "music";
    /// <summary>int 0/1: background music on; absent reads as off.</summary>
    public const string MusicPause = "musicPause";
    /// <summary>int 0/1: sound effects on; absent reads as off.</summary>
    public const string SoundFXPause = "soundFXPause";
    /// <summary>int 0/1: audio listener running.</summary>
    public const string Pause = "pause";
    /// <summary>float 0..1: music volume; stored as 1 when absent.</summary>
    public const string MusicVolume = "musicVolume";
    /// <summary>float 0..1: effect volume; stored as 1 when absent.</summary>
    public const string SoundFXVolume = "soundFXVolume";
    /// <summary>float 0..1: turning speed factor; stored as 0.5 when absent.</summary>
    public const string RotationSensitivity = "rotationSensitivity";
    /// <summary>int 0/1: the cameras' full-screen effects (bloom and light rays) drawn; chosen at first start (<see cref="ScreenEffectsDefault"/>).</summary>
    public const string ScreenEffects = "screenEffects";
    /// <summary>string: the signed-in account id.</summary>
    public const string UserID = "xxUserID";
    /// <summary>string: the student id.</summary>
    public const string StudentID = "xxStudentID";
    /// <summary>string: the teacher.</summary>
    public const string Teacher = "xxTeacher";
    /// <summary>string: the school.</summary>
    public const string School = "xxSchool";
    /// <summary>string: the grade.</summary>
    public const string Grade = "xxGrade";
    /// <summary>string: the year.</summary>
    public const string Year = "xxYear";

    /// <summary>int: the text size in percent of each label's own size (100, 125 or 150); absent reads as 100.</summary>
    public const string TextSize = "readingTextSize";
    /// <summary>int 0/1: 1 spaces the lines of every text wider.</summary>
    public const string WideLines = "readingWideLines";
    /// <summary>int 0/1: 1 draws every text in the dyslexia-friendly reading font.</summary>
    public const string ReadingFont = "readingFont";
    /// <summary>int 0/1: 1 draws text panels opaque and plain with black or white text.</summary>
    public const string HighContrast = "readingHighContrast";
    /// <summary>int 0/1: 1 reads aloud at three quarters of the normal speed.</summary>
    public const string SlowVoice = "comfortSlowVoice";
    /// <summary>int 0/1: 1 makes the follow camera swing round slowly instead of turning with the pet at once.</summary>
    public const string CalmCamera = "comfortCalmCamera";
    /// <summary>int 0/1: 1 turns the bloom down and the god rays off (no glare, no flashes).</summary>
    public const string NoGlare = "comfortNoGlare";

    /// <summary>The gems a new game starts with.</summary>
    public const int NewGameCredits = 9000;

    /// <summary>Defaults that the scripts store when the key is absent (others read as 0, 0.0 or the empty string).</summary>
    public const int MusicDefault = 1;
    /// <summary>Stored by the audio manager when "musicVolume" is absent.</summary>
    public const float MusicVolumeDefault = 1f;
    /// <summary>Stored by the audio manager when "soundFXVolume" is absent.</summary>
    public const float SoundFXVolumeDefault = 1f;
    /// <summary>Stored by the pet control when "rotationSensitivity" is absent.</summary>
    public const float RotationSensitivityDefault = 0.5f;

    /// <summary>
    /// What "screenEffects" is set to at first start: off (0) where the pictures are drawn on the processor, which
    /// cannot hold 60 frames a second with the effect at 1280×720, else on (1).
    /// </summary>
    public static int ScreenEffectsDefault(bool drawsOnProcessor) => drawsOnProcessor ? 0 : 1;

    /// <summary>Each key with its type and its value while absent, in one table.</summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        [FirstPlay] = 0,
        [Level] = 0,
        [Credits] = 0,
        [Coins] = 0,
        [SelectedPet] = string.Empty,
        [Flag] = 0,
        [Flags] = 0,
        [Coding] = 0,
        [Escape] = 0,
        [Flight] = 0,
        [Map] = 0,
        [Slab] = 0,
        [Music] = MusicDefault,
        [MusicPause] = 0,
        [SoundFXPause] = 0,
        [Pause] = 0,
        [MusicVolume] = MusicVolumeDefault,
        [SoundFXVolume] = SoundFXVolumeDefault,
        [RotationSensitivity] = RotationSensitivityDefault,
        [ScreenEffects] = 1,
        [UserID] = string.Empty,
        [StudentID] = string.Empty,
        [Teacher] = string.Empty,
        [School] = string.Empty,
        [Grade] = string.Empty,
        [Year] = string.Empty,
        [TextSize] = 0,
        [WideLines] = 0,
        [ReadingFont] = 0,
        [HighContrast] = 0,
        [SlowVoice] = 0,
        [CalmCamera] = 0,
        [NoGlare] = 0,
    };
}
