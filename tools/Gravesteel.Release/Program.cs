/*
 * Runs top to bottom: reads the options, empties the staging folder, draws the icons, then
 * publishes and packs one target at a time through Releases. It exits with 2 for a bad option, 1
 * when a build fails or no archive was made, and 0 otherwise.
 */
using Gravesteel.Release;

// Makes the releases: self-contained builds of the game for each target, each in the archive its players expect.
//   dotnet run --project tools/Gravesteel.Release -- [--out DIR] [--targets linux-x64,win-x64,...]
var root = FindRoot();
var output = Path.Combine(root, "artifacts", "release");
string[] targets = ["linux-x64", "linux-arm64", "win-x64", "osx-x64", "osx-arm64"];
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last, without a value, fails this guard and falls to the default error.
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        case "--targets" when i + 1 < args.Length:
            targets = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            break;
        default:
            Console.Error.WriteLine($"gravesteel-release: there is no option '{args[i]}'. Options: --out DIR, --targets {string.Join(',', targets)}.");
            return 2;
    }
}

var version = Releases.Version(root);
Directory.CreateDirectory(output);
var staging = Path.Combine(output, "staging");
// Leftovers from a stopped run would block the folder moves made while packing.
if (Directory.Exists(staging))
{
    Directory.Delete(staging, recursive: true);
}

var icons = Path.Combine(staging, "icons");
// Must come before the loop: Windows builds embed the .ico, and the packers copy from this folder.
Releases.WriteIcons(icons);
Console.WriteLine($"Gravesteel {version}: icons in {icons}");
var made = 0;
foreach (var target in targets)
{
    if (!Releases.NativeLibraryFor(target))
    {
        Console.WriteLine($"{target}: skipped, the raylib package carries no native library for it.");
        continue;
    }

    var published = Path.Combine(staging, target);
    // A failure ends the run at once, leaving staging and any finished archives in place.
    if (!Releases.Publish(root, target, version, published, icons))
    {
        Console.Error.WriteLine($"{target}: the build failed; see the messages above.");
        return 1;
    }

    // Only osx targets reach the last branch, as NativeLibraryFor has turned away other names.
    var archive = target.StartsWith("linux", StringComparison.Ordinal) ? Releases.Linux(output, target, version, published, icons)
        : target.StartsWith("win", StringComparison.Ordinal) ? Releases.Windows(output, target, version, published, icons)
        : Releases.Mac(output, target, version, published, icons);
    Console.WriteLine($"{target}: {archive} ({new FileInfo(archive).Length / (1024 * 1024)} MB)");
    made++;
}

Directory.Delete(staging, recursive: true);
// Skipped targets alone are no success: --targets linux-arm64 returns 1.
return made > 0 ? 0 : 1;

static string FindRoot()
{
    for (var at = new DirectoryInfo(AppContext.BaseDirectory); at is not null; at = at.Parent)
    {
        if (File.Exists(Path.Combine(at.FullName, "Gravesteel.sln")))
        {
            return at.FullName;
        }
    }

    return Directory.GetCurrentDirectory();
}
