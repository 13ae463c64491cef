using Hearthwood.Engine;
using SO;

namespace ZarnGames.SaveSystem;

/// <summary>
/// A data asset that keeps one record in an encrypted file in the persistent data directory,
/// named from the asset's name. Derived classes define the record through write and read actions.
/// </summary>
public abstract class Saveable : DataAsset
{
    /// <summary>The password every save has used so far; changing it orphans existing saves.</summary>
    public const string DefaultPassword = "Hearthwood/save-store#key:7Qm2vX9pLr4tWz8b3k";

    private const string TempPrefix = "temp";
    private const string NewContainerSuffix = ".new";

    private string _filePath = "";
    private string _tempFilePath = "";

    /// <summary>
    /// The save store's password: names the stored files and keys their containers, for every
    /// saved value alike. Files stored under another password are neither found nor read.
    /// </summary>
    public static string Password { get; set; } = DefaultPassword;

    internal string FilePath => _filePath;
    internal string TempFilePath => _tempFilePath;

    /// <summary>Runs the load hook as the content loader does.</summary>
    internal void RunOnEnable() => OnEnable();

    protected void Initialize(string s)
    {
        var fileName = TextEncryption.Encrypt(s, Password);
        var directory = Application.persistentDataPath;
        _filePath = Path.Combine(directory, fileName);
        _tempFilePath = Path.Combine(directory, TempPrefix + fileName);
    }

    protected void Save(Action<BinaryWriter>? writeAction)
    {
        if (_filePath.Length == 0 || _tempFilePath.Length == 0) return;
        using (var file = new FileStream(_tempFilePath, FileMode.Create, FileAccess.Write))
        using (var writer = new BinaryWriter(file))
            writeAction?.Invoke(writer);

        Log.Info("Saving..", this);
        ReplaceStoredFile();
        File.Delete(_tempFilePath);
    }

    protected void Load(Action<BinaryReader>? readAction)
    {
        if (_filePath.Length == 0 || _tempFilePath.Length == 0 || !File.Exists(_filePath)) return;
        try
        {
            Encryption.DecryptFile(_filePath, _tempFilePath, Password);
        }
#pragma warning disable CA1031 // Whatever made the file unreadable, the value falls back to its in-memory state.
        catch (Exception e)
#pragma warning restore CA1031
        {
            File.Delete(_filePath);
            Log.Warning("An error occured while decrypting the saved file for: " + name + ". File is deleted." + "\nError: " + e.Message, this);
            return;
        }

        using (var file = new FileStream(_tempFilePath, FileMode.Open, FileAccess.Read))
        using (var reader = new BinaryReader(file))
            readAction?.Invoke(reader);

        Log.Info("Loading...", this);
        File.Delete(_tempFilePath);
    }

    public void RemoveStoredFile()
    {
        if (_filePath.Length > 0 && File.Exists(_filePath)) File.Delete(_filePath);
    }

    // The new container is written beside the stored one and renamed over it, so a failure or a
    // crash part-way leaves the previous save intact.
    private void ReplaceStoredFile()
    {
        var newContainer = _filePath + NewContainerSuffix;
        try
        {
            Encryption.EncryptFile(_tempFilePath, newContainer, Password);
            FlushToDisk(newContainer);
            File.Move(newContainer, _filePath, overwrite: true);
        }
        catch
        {
            DeleteQuietly(newContainer);
            throw;
        }
    }

    // Without this, a power cut soon after the rename can leave an empty file under the stored name.
    private static void FlushToDisk(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Flush(flushToDisk: true);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The original failure matters more; a leftover is overwritten by the next save.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
