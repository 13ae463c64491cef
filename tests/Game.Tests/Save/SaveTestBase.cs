using System.Reflection;
using Hearthwood.Engine;

namespace Hearthwood.Game.Tests.Save;

/// <summary>A fresh engine and an empty data directory for every test; captures the log.</summary>
public abstract class SaveTestBase : IDisposable
{
    protected readonly string DataDir;
    protected readonly CaptureLogSink LogLines = new();

    protected SaveTestBase()
    {
        GameLoop.Reset();
        DataDir = Path.Combine(Path.GetTempPath(), "hw-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.SetDataPath(DataDir);
        Log.AddSink(LogLines);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        Application.SetDataPath(null);
        Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected string[] DataFiles() => Directory.GetFiles(DataDir).Select(Path.GetFileName).ToArray()!;

    /// <summary>Creates a data asset the way the content loader does: fields by name, then the load hook.</summary>
    protected static T MakeAsset<T>(string name, params (string Field, object Value)[] fields) where T : ZarnGames.SaveSystem.Saveable, new()
    {
        var asset = new T { name = name };
        foreach (var (field, value) in fields)
            typeof(T).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(asset, value);
        asset.RunOnEnable();
        return asset;
    }
}
