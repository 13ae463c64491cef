using System.Security.Cryptography;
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
    private string _newContainerPath = "";

    // Set while a stored file exists that could not be read for a cause outside it (a full disk,
    // a permission): saving the value in memory then would replace a value that was never loaded.
    private bool _storedNotLoaded;
    private bool _warnedUnsaved;
    private Action<BinaryReader>? _readAction;

    // Taken with the file name at initialisation: the name and the container's key must agree for
    // the value's whole life, whatever the setting becomes later.
    private string _password = "";

    /// <summary>
    /// The save store's password: names the stored files and keys their containers, for every
    /// saved value alike. Files stored under another password are neither found nor read. A value
    /// takes it once, when it is initialised.
    /// </summary>
    public static string Password { get; set; } = DefaultPassword;

    /// <summary>The name of the stored file of the saved value called <paramref name="assetName"/>, under the current password.</summary>
    public static string StoredFileName(string assetName) => TextEncryption.Encrypt(assetName, Password);

    internal string FilePath => _filePath;
    internal string TempFilePath => _tempFilePath;
    internal string NewContainerPath => _newContainerPath;

    /// <summary>How this value opens its files; tests give it a full or read-only disk.</summary>
    internal SaveFiles Files { get; set; } = SaveFiles.Disk;

    /// <summary>Runs the load hook as the content loader does.</summary>
    internal void RunOnEnable() => OnEnable();

    protected void Initialize(string s)
    {
        _password = Password;
        var fileName = TextEncryption.Encrypt(s, _password);
        var directory = Application.persistentDataPath;
        _filePath = Path.Combine(directory, fileName);
        // The process id keeps two writers from ever sharing a file, even on one directory.
        var tempPrefix = Path.Combine(directory, TempPrefix + fileName + ".");
        _tempFilePath = ProcessFiles.Named(tempPrefix, "");
        _newContainerPath = ProcessFiles.Named(_filePath + ".", NewContainerSuffix);
        ProcessFiles.RemoveLeftovers(tempPrefix, "");
        ProcessFiles.RemoveLeftovers(_filePath + ".", NewContainerSuffix);
    }


    protected void Save(Action<BinaryWriter>? writeAction)
    {
        if (_filePath.Length == 0 || _tempFilePath.Length == 0) return;
        if (_storedNotLoaded && !LoadBeforeSave()) return;
        using (var file = Files.Create(_tempFilePath))
        using (var writer = new BinaryWriter(file))
            writeAction?.Invoke(writer);

        Log.Debug("Saving..", this);
        using (var input = Files.OpenRead(_tempFilePath))
            ReplaceStoredFile(input);
        File.Delete(_tempFilePath);
    }

    /// <summary>
    /// Stores a record already written to memory, with the same container and the same atomic
    /// replacement as <see cref="Save"/>, and without a plain copy on disk. It touches nothing but
    /// this value's own files and logs nothing, so a worker thread may run it; failures are thrown.
    /// </summary>
    protected void SaveRecord(byte[] record, int length)
    {
        if (_filePath.Length == 0) return;
        using var input = new MemoryStream(record, 0, length, writable: false);
        ReplaceStoredFile(input);
    }

    protected void Load(Action<BinaryReader>? readAction)
    {
        _readAction = readAction;
        TryLoad(readAction, report: true);
    }

    /// <summary>
    /// Tries again to load a stored file that could not be read; true once nothing stored stands
    /// in the way of a save. Until then the value stays unsaved, told once.
    /// </summary>
    private bool LoadBeforeSave()
    {
        TryLoad(_readAction, report: false);
        if (_storedNotLoaded)
        {
            if (!_warnedUnsaved)
                Log.Warning("The saved file for: " + name + " has not been loaded, so changes to it are not saved until it can be read.", this);
            _warnedUnsaved = true;
            return false;
        }
        // A successful load put the stored value in memory: the file already holds it.
        return !File.Exists(_filePath);
    }

    private void TryLoad(Action<BinaryReader>? readAction, bool report)
    {
        if (_filePath.Length == 0 || _tempFilePath.Length == 0) return;
        var kind = FileKinds.Of(_filePath);
        _storedNotLoaded = false;
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            KeepStoredFile($"it is {FileKinds.Describe(kind)}, not a regular file", report);
            return;
        }

        try
        {
            using var stored = Files.OpenRead(_filePath);
            using var temp = Files.Create(_tempFilePath);
            Encryption.Decrypt(stored, temp, _password);
        }
        catch (Exception e) when (IsDamage(e))
        {
            DeleteDamagedFile(e);
            return;
        }
#pragma warning disable CA1031 // Any other cause lies outside the file: the value falls back, the file waits for the cause to go.
        catch (Exception e)
#pragma warning restore CA1031
        {
            KeepStoredFile(e.Message, report);
            return;
        }

        try
        {
            using var file = Files.OpenRead(_tempFilePath);
            using var reader = new BinaryReader(file);
            readAction?.Invoke(reader);
        }
        catch (EndOfStreamException e)
        {
            // A sound container too short for the record is as damaged as one that fails its checks.
            DeleteDamagedFile(e);
            return;
        }

        Log.Debug("Loading...", this);
        File.Delete(_tempFilePath);
    }

    public void RemoveStoredFile()
    {
        if (_filePath.Length > 0 && File.Exists(_filePath)) File.Delete(_filePath);
    }

    // The container's own failures (tag, digest, size, padding, a file too short): the stored file
    // itself is bad, or was written under another password.
    private static bool IsDamage(Exception e) => e is CryptoHelpException or CryptographicException;

    private void DeleteDamagedFile(Exception e)
    {
        try
        {
            File.Delete(_filePath);
        }
        catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The saved file for: " + name + " is damaged and could not be deleted: " + deleteError.Message + "\nError: " + e.Message, this);
            return;
        }
        Log.Warning("An error occured while decrypting the saved file for: " + name + ". File is deleted." + "\nError: " + e.Message, this);
    }

    private void KeepStoredFile(string cause, bool report)
    {
        _storedNotLoaded = true;
        if (report)
            Log.Warning("The saved file for: " + name + " could not be read and is kept; it loads again once the cause is gone." + "\nError: " + cause, this);
    }

    // The new container is written beside the stored one and renamed over it, so a failure or a
    // crash part-way leaves the previous save intact.
    private void ReplaceStoredFile(Stream input)
    {
        var newContainer = _newContainerPath;
        try
        {
            using (var output = Files.Create(newContainer))
            {
                Encryption.Encrypt(input, output, _password);
                // Without this, a power cut soon after the rename can leave an empty file under the stored name.
                if (output is FileStream file) file.Flush(flushToDisk: true);
                else output.Flush();
            }
            File.Move(newContainer, _filePath, overwrite: true);
        }
        catch
        {
            DeleteQuietly(newContainer);
            throw;
        }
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
