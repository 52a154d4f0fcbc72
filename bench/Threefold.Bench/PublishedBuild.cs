using System.Diagnostics;

namespace Threefold.Bench;

/// <summary>
/// The build players get: the desktop program published for this system (precompiled), made once per benchmark run
/// in a temporary folder of its own, which goes when the run ends; or one given on the command line.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    private readonly string? _folder;

    private PublishedBuild(string executable, string? folder)
    {
        Executable = executable;
        _folder = folder;
    }

    /// <summary>The program to start.</summary>
    public string Executable { get; }

    /// <summary>The build at <paramref name="given"/>, or a fresh publish of the sources this benchmark was built from.</summary>
    public static PublishedBuild Get(string? given = null)
    {
        if (!string.IsNullOrEmpty(given)) return new PublishedBuild(Path.GetFullPath(given), null);
        var root = SourceRoot() ?? throw new InvalidOperationException("the sources (Threefold.slnx) are not above the benchmark; give the published program's path");
        var folder = Directory.CreateTempSubdirectory("threefold-bench-publish-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
            foreach (var a in new[] { "publish", Path.Combine("src", "Threefold.Desktop"), "-c", "Release", "-r", RuntimeId, "-o", folder, "-nologo", "-v", "quiet" })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet publish could not be started");
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish failed ({p.ExitCode}): {output.Result}{errors}");
            var exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "Threefold.exe" : "Threefold");
            if (!File.Exists(exe)) throw new InvalidOperationException("dotnet publish made no " + Path.GetFileName(exe));
            return new PublishedBuild(exe, folder);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    private static string RuntimeId =>
        (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-"
        + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    private static string? SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx"))) return dir.FullName;
        return null;
    }

    public void Dispose()
    {
        if (_folder is not null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
