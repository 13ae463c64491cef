using Hearthwood.Engine;
using Raylib_cs;

namespace Hearthwood.Desktop.Window;

/// <summary>
/// The game's sound effects, made in code at start and played through Raylib's audio. Each has a
/// few voices so quick repeats (a burst of pick-ups) overlap instead of cutting each other off.
/// </summary>
internal sealed unsafe class SynthesizedSounds : ISoundPlayer, IDisposable
{
    private const int SampleRate = 44100;
    private const int Voices = 4;
    private readonly Dictionary<string, (Raylib_cs.Sound Source, Raylib_cs.Sound[] Voices)> _sounds = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, int> _next = new(StringComparer.OrdinalIgnoreCase);

    private SynthesizedSounds()
    {
        Add(Hearthwood.Engine.Sound.Chop, SoundShapes.Chop(SampleRate));
        Add(Hearthwood.Engine.Sound.Pop, SoundShapes.Pop(SampleRate));
        Add(Hearthwood.Engine.Sound.Deliver, SoundShapes.Deliver(SampleRate));
        Add(Hearthwood.Engine.Sound.Win, SoundShapes.Fanfare(SampleRate));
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

    private void Add(string name, short[] samples)
    {
        Raylib_cs.Sound source;
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Raylib_cs.Sound[Voices];
        voices[0] = source;
        for (var i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(source);
        _sounds[name] = (source, voices);
        _next[name] = 0;
    }

    public void Play(string name)
    {
        if (!_sounds.TryGetValue(name, out var sound)) return;
        var i = _next[name];
        _next[name] = (i + 1) % Voices;
        Raylib.PlaySound(sound.Voices[i]);
    }

    public void Dispose()
    {
        foreach (var (source, voices) in _sounds.Values)
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(source);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
