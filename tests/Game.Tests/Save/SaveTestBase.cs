using System.Reflection;
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

/// <summary>A fresh engine, an empty data directory and the default save password for every test.</summary>
public abstract class SaveTestBase : GameTestBase
{
    protected SaveTestBase()
    {
        Directory.CreateDirectory(DataDir);
        Saveable.Password = Saveable.DefaultPassword;
    }

    protected string[] DataFiles() => Directory.GetFiles(DataDir).Select(f => Path.GetFileName(f)).ToArray();

    /// <summary>Creates a data asset the way the content loader does: fields by name, then the load hook.</summary>
    protected static T MakeAsset<T>(string name, params (string Field, object Value)[] fields) where T : Saveable, new()
    {
        var asset = new T { name = name };
        foreach (var (field, value) in fields)
            typeof(T).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(asset, value);
        asset.RunOnEnable();
        return asset;
    }
}
