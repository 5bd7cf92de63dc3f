/*
 * Builds the Debian package with the repository's script, unpacks it into a temporary folder and
 * checks the result from the outside in: control fields, desktop entry, launcher, icons, native
 * libraries, and finally a real run that must draw the lobby. The steps depend on each other,
 * since each works on what the one before left on disk. Every external command goes through Exec,
 * which returns the exit code with both output streams joined, so a failed assertion can show what
 * the tool said.
 */
using System.Diagnostics;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The package a family installs: built by tools/package/package.sh, unpacked into a scratch root the way dpkg
/// lays it out, and started from there with no SDK and no source tree above it.
/// </summary>
public class PackageTests
{
    [Fact]
    public void The_debian_package_holds_launcher_entry_icons_and_a_program_that_opens_the_lobby()
    {
        var repo = RepositoryRoot();
        var (built, buildOutput) = Exec(Path.Combine(repo, "tools", "package", "package.sh"), repo, "linux-x64");
        Assert.True(built == 0, "package.sh failed:\n" + buildOutput);
        // Single throws unless exactly one file matches, so a second package of another version
        // left in this folder fails the test here.
        var deb = Directory.GetFiles(Path.Combine(repo, "artifacts", "package"), "puzzle-island_*_amd64.deb").Single();

        var (_, fields) = Exec("dpkg-deb", repo, "-f", deb, "Package", "Architecture", "Installed-Size");
        Assert.Contains("Package: puzzle-island", fields, StringComparison.Ordinal);
        Assert.Contains("Architecture: amd64", fields, StringComparison.Ordinal);

        var root = Directory.CreateTempSubdirectory("pi-deb-root").FullName;
        var (extracted, extractOutput) = Exec("dpkg-deb", repo, "-x", deb, root);
        Assert.True(extracted == 0, extractOutput);

        var entry = File.ReadAllLines(Path.Combine(root, "usr", "share", "applications", "puzzle-island.desktop"));
        Assert.Contains("Name=Puzzle Island", entry);
        Assert.Contains("Icon=puzzle-island", entry);
        // Keeps only the command of the Exec line: "Exec=/usr/bin/x %U" would give "/usr/bin/x". A
        // line without arguments passes through whole.
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Split(' ')[0];
        // The leading slash has to go, because Path.Combine drops the root when its next part is
        // an absolute path, and the check would then look at the real system.
        var launcher = Path.Combine(root, exec.TrimStart('/'));
        Assert.True(File.Exists(launcher), $"The desktop entry starts {exec}, which the package does not hold.");
        // GetUnixFileMode is not supported on Windows, so the platform test must come first.
        Assert.True(OperatingSystem.IsWindows() || File.GetUnixFileMode(launcher).HasFlag(UnixFileMode.OtherExecute), "The launcher is not executable.");
        Assert.Contains("/opt/puzzle-island/PuzzleIsland", File.ReadAllText(launcher), StringComparison.Ordinal);
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
        {
            Assert.True(File.Exists(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "puzzle-island.png")), $"No {size} px icon.");
        }

        // Only this platform's native libraries travel with the program.
        var app = Path.Combine(root, "opt", "puzzle-island");
        // The extension alone cannot decide for .dll files: managed assemblies carry it on Linux
        // too, so only those without assembly metadata count as foreign.
        var foreign = Directory.EnumerateFiles(app, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".dylib", StringComparison.Ordinal) || (f.EndsWith(".dll", StringComparison.Ordinal) && !IsManaged(f)))
            .ToList();
        Assert.Empty(foreign);
        Assert.False(Directory.Exists(Path.Combine(app, "runtimes")), "A runtimes folder of other platforms was packed.");

        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-deb-shot").FullName, "lobby.png");
        var dataHome = Directory.CreateTempSubdirectory("pi-deb-data").FullName;
        var start = new ProcessStartInfo(Path.Combine(app, "PuzzleIsland")) { WorkingDirectory = root };
        // A fresh data folder keeps the run away from the user's own files and proves that the log
        // found below comes from this run.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        if (!ProgramRun.HasSoundCard)
        {
            start.Environment["ALSA_CONFIG_PATH"] = ProgramRun.NullAlsaConfig;
        }

        foreach (var a in new[] { "--seconds", "7.5", "--screenshot", shot })
        {
            start.ArgumentList.Add(a);
        }

        var (exitCode, output) = Exec(start);
        Assert.True(exitCode == 0, $"The installed program exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        Assert.DoesNotContain("No content folder", output, StringComparison.Ordinal);
        using var lobby = SKBitmap.Decode(shot);
        Assert.NotNull(lobby);
        // Uses the same icon centres and colour threshold as the lobby test, so a change to the
        // lobby's layout affects both.
        Assert.Equal(10, GameScreensTests.IconCentres().Count(c => GameScreensTests.ColoursAround(lobby, c.X, c.Y, 40) >= 12));
        Assert.True(File.Exists(Path.Combine(dataHome, "PuzzleIsland", "log.txt")), "The installed program keeps no log in the data folder.");
    }

    private static bool IsManaged(string path)
    {
        try
        {
            // Reads the assembly's identity without loading it into this process; a native library
            // has none and raises BadImageFormatException.
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file; Parent is
        // null at the file system's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleIsland.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No PuzzleIsland.slnx above the test folder.");
    }

    private static (int ExitCode, string Output) Exec(string file, string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Exec(start);
    }

    private static (int ExitCode, string Output) Exec(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} did not finish within five minutes.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
