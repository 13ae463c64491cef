using System.Diagnostics;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// The game's sound effects and music bed, made in code at start and played through Raylib's audio.
/// Each cue has a few voices so quick repeats overlap instead of cutting each other off, and a
/// limit so they never pile up; the music loops while the engine says it should be heard.
/// </summary>
internal sealed unsafe class SynthesizedSounds : ISoundPlayer, IDisposable
{
    private const int SampleRate = 44100;
    private const float MusicVolume = 0.35f;
    private readonly Dictionary<string, Raylib_cs.Sound[]> _sounds = new(StringComparer.Ordinal);
    private readonly CueLimiter _limiter = new();
    private readonly long _clockStart = Stopwatch.GetTimestamp();
    // The bed takes a moment to render, so it is made on a worker and starts once it is ready.
    private readonly Task<byte[]> _musicFile = Task.Run(() => WavFile.Encode(MusicLoop.Render(SampleRate), SampleRate));
    private Music? _music;
    private bool _musicStarted;
    private bool _musicPlaying;

    private SynthesizedSounds()
    {
        foreach (var (name, shape) in SoundShapes.Cues) Add(name, shape);
    }

    /// <summary>Opens the audio device and makes the sounds; none when there is no device.</summary>
    public static SynthesizedSounds? TryOpen()
    {
        if (!MayHaveAudio())
        {
            Log.Info("No audio device: sound effects are off.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: sound effects are off.");
            return null;
        }
        return new SynthesizedSounds();
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server (a build box, a virtual display)
    /// is known before asking the audio library, which would only print its failed attempts.
    /// </summary>
    private static bool MayHaveAudio()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void Add(string name, CueShape shape)
    {
        var samples = shape.Make(SampleRate);
        Raylib_cs.Sound source;
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Raylib_cs.Sound[Math.Max(1, shape.Limit.Voices)];
        voices[0] = source;
        for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(source);
        foreach (var v in voices) Raylib.SetSoundVolume(v, shape.Volume);
        _sounds[name] = voices;
        _limiter.Add(name, shape.Limit, samples.Length / (double)SampleRate);
    }

    public void Play(string name)
    {
        if (!_sounds.TryGetValue(name, out var voices)) return;
        var voice = _limiter.TryStart(name, Stopwatch.GetElapsedTime(_clockStart).TotalSeconds);
        if (voice >= 0) Raylib.PlaySound(voices[voice]);
    }

    /// <summary>Once a frame: keeps the music bed fed, and silent while the window is hidden or the game wants none.</summary>
    public void Update(bool hidden)
    {
        if (_music == null)
        {
            if (!_musicFile.IsCompleted) return;
            _music = Raylib.LoadMusicStreamFromMemory(".wav", _musicFile.Result);
            Raylib.SetMusicVolume(_music.Value, MusicVolume);
        }
        var music = _music.Value;
        var audible = !hidden && Hearthwood.Engine.Sound.MusicAudible && Hearthwood.Engine.Sound.music == GameCues.MeadowMusic;
        if (audible && !_musicPlaying)
        {
            // A paused bed picks up where it stopped rather than starting over.
            if (_musicStarted) Raylib.ResumeMusicStream(music);
            else Raylib.PlayMusicStream(music);
            _musicStarted = true;
            _musicPlaying = true;
        }
        else if (!audible && _musicPlaying)
        {
            Raylib.PauseMusicStream(music);
            _musicPlaying = false;
        }
        if (_musicPlaying) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (_music is { } music) Raylib.UnloadMusicStream(music);
        foreach (var voices in _sounds.Values)
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
