/*
 * Measures how fast Encryption encrypts and decrypts a file of random bytes, next to openssl
 * processes on the same input, and how much memory that takes for a small and a large file. The
 * main path writes its inputs to a working directory, keeps the shortest time of several runs,
 * checks the round trip and prints two tables. For the memory table it starts itself again with
 * --peak, once per file size, and reads the number that child prints.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using ZarnGames.SaveSystem;

// Save container throughput against openssl doing the same work, and peak memory by file size.
// Usage: SaveBench [--mib N] [--runs N] [--dir DIR]   or   SaveBench --peak FILE (child mode)

const string Password = Saveable.DefaultPassword;
var options = ParseOptions(args);

// The child prints nothing but the byte count, because PeakOfChild parses its whole output as one
// number. Its .box and .out files land beside the input, so they go when the parent deletes its
// directory.
if (options.TryGetValue("--peak", out var peakFile))
{
    Encryption.EncryptFile(peakFile, peakFile + ".box", Password);
    Encryption.DecryptFile(peakFile + ".box", peakFile + ".out", Password);
    Console.WriteLine(Process.GetCurrentProcess().PeakWorkingSet64.ToString(CultureInfo.InvariantCulture));
    return 0;
}

// Sizes in bytes are int, so this must stay below 2048: 256 << 20 is 268,435,456.
int mib = int.Parse(options.GetValueOrDefault("--mib", "256"), CultureInfo.InvariantCulture);
// At least one run is needed, as the round-trip check reads the files the loop writes.
int runs = int.Parse(options.GetValueOrDefault("--runs", "5"), CultureInfo.InvariantCulture);
var dir = options.GetValueOrDefault("--dir", Path.Combine(Path.GetTempPath(), "savebench-" + Environment.ProcessId));
Directory.CreateDirectory(dir);
try
{
    string F(string name) => Path.Combine(dir, name);
    WriteRandomFile(F("plain"), mib << 20);
    WriteRandomFile(F("small"), 1 << 20);
    Encryption.EncryptFile(F("small"), F("small.box"), Password); // JIT and cipher warm-up
    Encryption.DecryptFile(F("small.box"), F("small.out"), Password);

    double ours = double.MaxValue, oursDec = double.MaxValue, ssl = double.MaxValue, sslDec = double.MaxValue;
    for (int i = 0; i < runs; i++)
    {
        ours = Math.Min(ours, Time(() => Encryption.EncryptFile(F("plain"), F("box"), Password)));
        oursDec = Math.Min(oursDec, Time(() => Encryption.DecryptFile(F("box"), F("out"), Password)));
        // This time includes starting two openssl processes, one for the cipher and one for the
        // digest.
        ssl = Math.Min(ssl, Time(() =>
        {
            OpenSsl($"enc -aes-256-cbc -pbkdf2 -iter 1000 -md sha1 -pass pass:{Password} -in {F("plain")} -out {F("ssl.box")}");
            OpenSsl($"dgst -sha256 {F("plain")}");
        }));
        sslDec = Math.Min(sslDec, Time(() =>
        {
            OpenSsl($"enc -d -aes-256-cbc -pbkdf2 -iter 1000 -md sha1 -pass pass:{Password} -in {F("ssl.box")} -out {F("ssl.out")}");
            OpenSsl($"dgst -sha256 {F("ssl.out")}");
        }));
    }
    if (!FileHash(F("out")).SequenceEqual(FileHash(F("plain")))) throw new InvalidOperationException("round trip differs");

    double MiBps(double seconds) => mib / seconds;
    Console.WriteLine($"file: {mib} MiB, best of {runs} runs, page-cached files in {dir}");
    Console.WriteLine("| operation | Hearthwood MiB/s | openssl enc + dgst MiB/s | ours / openssl |");
    Console.WriteLine("|---|---:|---:|---:|");
    // The ratio divides seconds, so above 1 means Encryption was faster: 0.5 s against openssl's
    // 1.0 s gives 2.00.
    Console.WriteLine($"| encrypt | {MiBps(ours):F0} | {MiBps(ssl):F0} | {ssl / ours:F2} |");
    Console.WriteLine($"| decrypt | {MiBps(oursDec):F0} | {MiBps(sslDec):F0} | {sslDec / oursDec:F2} |");

    WriteRandomFile(F("peak16"), 16 << 20);
    WriteRandomFile(F("peak256"), 256 << 20);
    long peak16 = PeakOfChild(F("peak16"));
    long peak256 = PeakOfChild(F("peak256"));
    Console.WriteLine();
    Console.WriteLine("| file | peak process memory (encrypt + decrypt) |");
    Console.WriteLine("|---|---:|");
    Console.WriteLine($"| 16 MiB | {peak16 / (1024.0 * 1024):F1} MiB |");
    Console.WriteLine($"| 256 MiB | {peak256 / (1024.0 * 1024):F1} MiB |");
    return 0;
}
finally
{
    // A directory named with --dir is kept with its files, even when a step throws.
    if (!options.ContainsKey("--dir")) Directory.Delete(dir, recursive: true);
}

// Arguments are read in pairs, a later duplicate wins and a last one without a value is ignored.
static Dictionary<string, string> ParseOptions(string[] args)
{
    var options = new Dictionary<string, string>();
    for (int i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
    return options;
}

static double Time(Action work)
{
    var watch = Stopwatch.StartNew();
    work();
    return watch.Elapsed.TotalSeconds;
}

static void WriteRandomFile(string path, int size)
{
    using var file = File.Create(path);
    var chunk = new byte[1 << 20];
    for (int written = 0; written < size; written += chunk.Length)
    {
        RandomNumberGenerator.Fill(chunk);
        file.Write(chunk, 0, Math.Min(chunk.Length, size - written));
    }
}

static byte[] FileHash(string path)
{
    using var file = File.OpenRead(path);
    return SHA256.HashData(file);
}

static void OpenSsl(string arguments)
{
    using var process = Process.Start(new ProcessStartInfo("openssl", arguments) { RedirectStandardOutput = true })!;
    // Draining the output before waiting keeps openssl from blocking on a full pipe.
    process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException("openssl " + arguments + " failed");
}

// Peak working set only rises during a process's life, so each file size gets a fresh process.
static long PeakOfChild(string file)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true };
    // Under the dotnet host the process path is dotnet itself, which needs the program's dll as
    // its first argument.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Encryption).Assembly.Location.Replace("Hearthwood.Game.dll", "SaveBench.dll", StringComparison.Ordinal));
    start.ArgumentList.Add("--peak");
    start.ArgumentList.Add(file);
    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    return long.Parse(output.Trim(), CultureInfo.InvariantCulture);
}
