using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// Speech through espeak-ng's shared library, which tells the game which word it is saying. The library speaks to
/// the sound device itself and calls back, from its own thread, as each word begins to sound and when the utterance
/// ends; both are handed to the main thread, where <see cref="ITextToSpeech.WordStarted"/> and
/// <see cref="ITextToSpeech.SpeechFinished"/> are raised. Made "silent" (for tests and machines without sound), the
/// library renders the speech without playing it and reports the same words as fast as it renders them; the
/// utterance ends when the rendering does.
/// The library is one per process, so there is only ever one of these.
/// </summary>
public sealed partial class EspeakLibraryTextToSpeech : ITextToSpeech, IDisposable
{
    /// <summary>The file name of espeak-ng's library on Debian (package libespeak-ng1).</summary>
    public const string LibraryName = "libespeak-ng.so.1";

    private const int OutputPlayback = 0;
    private const int OutputSynchronous = 2;
    private const int InitialiseDontExit = 0x8000;
    private const int EventWord = 1;
    private const int EventEnd = 6;
    private const int ParameterRate = 1;
    private const int ParameterPitch = 3;
    private const int PositionCharacter = 1;
    private const uint CharsUtf8 = 1;
    private const int EventSize = 40;

    private static readonly Lock Gate = new();
    private static readonly System.Buffers.SearchValues<char> Punctuation = System.Buffers.SearchValues.Create(" .,;:!?\"'()-");
    private static EspeakLibraryTextToSpeech? open;
    private static SynthCallback? callback;

    private readonly GameRuntime runtime;
    private readonly bool silent;
    private int utterance;
    private int[] indexOfCharacter = [];
    private string spoken = "";

    private EspeakLibraryTextToSpeech(GameRuntime runtime, bool silent)
    {
        this.runtime = runtime;
        this.silent = silent;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SynthCallback(IntPtr wave, int samples, IntPtr events);

    /// <inheritdoc />
    public Action? SpeechStarted { get; set; }

    /// <inheritdoc />
    public Action? SpeechFinished { get; set; }

    /// <inheritdoc />
    public Action<int, int>? WordStarted { get; set; }

    /// <inheritdoc />
    public string Language { get; private set; } = "en-US";

    /// <inheritdoc />
    public float Pitch { get; private set; } = 1f;

    /// <inheritdoc />
    public float Rate { get; private set; } = 1f;

    /// <inheritdoc />
    public bool IsSpeaking { get; private set; }

    /// <summary>
    /// Opens the library for <paramref name="runtime"/>: playing to the sound device, or <paramref name="silent"/>ly.
    /// Null when the library is missing, cannot start (no voice data, no sound device) or is already open; the
    /// reason is logged once as a warning.
    /// </summary>
    public static EspeakLibraryTextToSpeech? TryOpen(GameRuntime runtime, bool silent = false)
    {
        lock (Gate)
        {
            if (open is not null)
            {
                runtime.Log.Warning("espeak-ng's library is already in use: speaking without word timing");
                return null;
            }

            try
            {
                if (Native.espeak_Initialize(silent ? OutputSynchronous : OutputPlayback, 200, null, InitialiseDontExit) <= 0)
                {
                    runtime.Log.Warning("espeak-ng's library did not start: speaking without word timing");
                    return null;
                }

                open = new EspeakLibraryTextToSpeech(runtime, silent);
                callback = OnSynth;
                Native.espeak_SetSynthCallback(callback);
                return open;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                runtime.Log.Warning($"espeak-ng's library is not installed ({ex.GetType().Name}): speaking without word timing");
                return null;
            }
        }
    }

    /// <inheritdoc />
    public void Configure(string language, float pitch, float rate)
    {
        Language = language;
        Pitch = pitch;
        Rate = rate;
    }

    /// <inheritdoc />
    public void Speak(string text)
    {
        Stop();
        text = text.ReplaceLineEndings(" ");
        indexOfCharacter = CharacterIndexes(text);
        spoken = text;
        var args = EspeakTextToSpeech.Arguments(Language, Pitch, Rate);
        Native.espeak_SetVoiceByName(args[1]);
        Native.espeak_SetParameter(ParameterPitch, int.Parse(args[3], CultureInfo.InvariantCulture), 0);
        Native.espeak_SetParameter(ParameterRate, int.Parse(args[5], CultureInfo.InvariantCulture), 0);
        var id = ++utterance;
        IsSpeaking = true;
        SpeechStarted?.Invoke();
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        if (silent)
        {
            // renders on a worker so the frame goes on; the callback posts each word as it comes
            _ = Task.Run(() =>
            {
                int result;
                lock (Gate)
                {
                    result = Native.espeak_Synth(bytes, (nuint)bytes.Length, 0, PositionCharacter, 0, CharsUtf8, IntPtr.Zero, (IntPtr)id);
                }

                runtime.MainThread.Post(() =>
                {
                    if (result != 0)
                    {
                        runtime.Log.Warning($"espeak-ng's library did not take the text ({result})");
                    }

                    Finished(id);
                });
            });
        }
        else if (Native.espeak_Synth(bytes, (nuint)bytes.Length, 0, PositionCharacter, 0, CharsUtf8, IntPtr.Zero, (IntPtr)id) != 0)
        {
            runtime.Log.Warning("espeak-ng's library did not take the text");
            Finished(id);
        }
        else
        {
            // the library plays on its own thread; waiting for it to fall silent ends the utterance
            _ = Task.Run(() =>
            {
                Native.espeak_Synchronize();
                runtime.MainThread.Post(() => Finished(id));
            });
        }
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (!IsSpeaking)
        {
            return;
        }

        utterance++;
        IsSpeaking = false;
        if (!silent)
        {
            Native.espeak_Cancel();
        }

        SpeechFinished?.Invoke();
    }

    /// <summary>Stops any speech.</summary>
    public void Dispose() => Stop();

    /// <summary>The UTF-16 index in <paramref name="text"/> of each character the library counts (one per code point), and one past the end.</summary>
    internal static int[] CharacterIndexes(string text)
    {
        var indexes = new List<int>(text.Length + 1);
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            indexes.Add(i);
        }

        indexes.Add(text.Length);
        return [.. indexes];
    }

    // the library's thread: each event names its utterance, so words of one that was cut off are dropped on the main thread
    private static int OnSynth(IntPtr wave, int samples, IntPtr events)
    {
        var self = open;
        if (self is null || events == IntPtr.Zero)
        {
            return 0;
        }

        for (var at = events; ; at += EventSize)
        {
            var type = Marshal.ReadInt32(at);
            if (type == 0)
            {
                break;
            }

            var id = (int)Marshal.ReadIntPtr(at, 24);
            if (type == EventWord)
            {
                var (position, length) = (Marshal.ReadInt32(at, 8), Marshal.ReadInt32(at, 12));
                self.runtime.MainThread.Post(() => self.Word(id, position, length));
            }
            else if (type == EventEnd)
            {
                self.runtime.MainThread.Post(() => self.Finished(id));
            }
        }

        return 0;
    }

    private void Word(int id, int position, int length)
    {
        var map = indexOfCharacter;
        if (id != utterance || !IsSpeaking || position < 1 || position > map.Length - 1)
        {
            return;
        }

        var start = map[position - 1];
        var end = map[Math.Clamp(position - 1 + length, 0, map.Length - 1)];
        if (end > start && spoken.AsSpan(start, end - start).ContainsAnyExcept(Punctuation))
        {
            WordStarted?.Invoke(start, end - start);
        }
    }

    private void Finished(int id)
    {
        if (id != utterance || !IsSpeaking)
        {
            return;
        }

        IsSpeaking = false;
        SpeechFinished?.Invoke();
    }

    private static partial class Native
    {
        [DllImport(LibraryName)]
        public static extern int espeak_Initialize(int output, int bufferLength, string? path, int options);

        [DllImport(LibraryName)]
        public static extern void espeak_SetSynthCallback(SynthCallback callback);

        [DllImport(LibraryName)]
        public static extern int espeak_SetVoiceByName([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport(LibraryName)]
        public static extern int espeak_SetParameter(int parameter, int value, int relative);

        [DllImport(LibraryName)]
        public static extern int espeak_Synth(byte[] text, nuint size, uint position, int positionType, uint endPosition, uint flags, IntPtr uniqueIdentifier, IntPtr userData);

        [DllImport(LibraryName)]
        public static extern int espeak_Cancel();

        [DllImport(LibraryName)]
        public static extern int espeak_Synchronize();
    }
}
