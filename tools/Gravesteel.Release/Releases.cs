using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Gravesteel.Release;

/// <summary>The steps of a release: the version, the icons, a self-contained build, and each system's archive.</summary>
internal static partial class Releases
{
    public const string BundleIdentifier = "com.gravesteel.game";

    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>The one place the version lives: the desktop project's Version.</summary>
    public static string Version(string root)
    {
        var project = File.ReadAllText(Path.Combine(root, "src", "Gravesteel.Desktop", "Gravesteel.Desktop.csproj"));
        var match = VersionElement().Match(project);
        return match.Success ? match.Groups[1].Value : throw new InvalidOperationException("The desktop project has no <Version>.");
    }

    public static void WriteIcons(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var size in IconFiles.LinuxSizes)
        {
            File.WriteAllBytes(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"gravesteel-{size}.png")), IconFiles.Png(size));
        }

        File.WriteAllBytes(Path.Combine(folder, "gravesteel.ico"), IconFiles.Ico());
        File.WriteAllBytes(Path.Combine(folder, "Gravesteel.icns"), IconFiles.Icns());
    }

    /// <summary>raylib's package ships its native library for these targets only.</summary>
    public static bool NativeLibraryFor(string target) => target is "linux-x64" or "win-x64" or "win-x86" or "osx-x64" or "osx-arm64";

    /// <summary>
    /// A self-contained build, precompiled (ReadyToRun) so the first frame does not wait for the JIT; a Windows one
    /// carries the icon and the version in its executable. False when it fails, or comes out without precompiled code.
    /// </summary>
    public static bool Publish(string root, string target, string version, string folder, string icons)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var arg in new[]
        {
            "publish", Path.Combine(root, "src", "Gravesteel.Desktop", "Gravesteel.Desktop.csproj"), "-c", "Release", "-r", target,
            "--self-contained", "-o", folder, "-nologo", "-v", "q", "-p:Version=" + version, "-p:DebugType=none", "-p:PublishReadyToRun=true",
            "-p:Product=Gravesteel", "-p:AssemblyTitle=Gravesteel", "-p:Company=Gravesteel", "-p:Description=A sword fighter against ten nights of the dead",
        })
        {
            start.ArgumentList.Add(arg);
        }

        if (target.StartsWith("win", StringComparison.Ordinal))
        {
            start.ArgumentList.Add("-p:ApplicationIcon=" + Path.Combine(icons, "gravesteel.ico"));
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            return false;
        }

        var plain = GameAssemblies(folder).Where(assembly => !IsReadyToRun(assembly)).Select(Path.GetFileName).ToList();
        if (plain.Count > 0)
        {
            Console.Error.WriteLine($"{target}: {string.Join(", ", plain)} came out without precompiled code.");
            return false;
        }

        // The API documentation is for building against the game, not for playing it.
        foreach (var documentation in Directory.EnumerateFiles(folder, "*.xml"))
        {
            if (Path.GetFileName(documentation).StartsWith("gravesteel", StringComparison.OrdinalIgnoreCase))
            {
                File.Delete(documentation);
            }
        }

        return true;
    }

    /// <summary>The game's own assemblies in a published folder (the runtime's come precompiled from Microsoft).</summary>
    public static IEnumerable<string> GameAssemblies(string folder) =>
        Directory.EnumerateFiles(folder, "gravesteel*.dll", new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive });

    /// <summary>Whether an assembly carries precompiled (ReadyToRun) code besides its IL.</summary>
    public static bool IsReadyToRun(string assembly)
    {
        using var file = File.OpenRead(assembly);
        using var reader = new PEReader(file);
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>A .tar.gz holding the game in a folder of its own, its .desktop entry, the icons and an installer for the player's menu.</summary>
    public static string Linux(string output, string target, string version, string published, string icons)
    {
        var name = $"gravesteel-{version}-{target}";
        var folder = Path.Combine(Path.GetDirectoryName(published)!, name);
        Directory.Move(published, folder);
        File.WriteAllText(Path.Combine(folder, "gravesteel.desktop"), DesktopEntry(version, "gravesteel", "gravesteel"));
        foreach (var size in IconFiles.LinuxSizes)
        {
            var at = Path.Combine(folder, "icons", "hicolor", string.Create(CultureInfo.InvariantCulture, $"{size}x{size}"), "apps");
            Directory.CreateDirectory(at);
            File.Copy(Path.Combine(icons, string.Create(CultureInfo.InvariantCulture, $"gravesteel-{size}.png")), Path.Combine(at, "gravesteel.png"));
        }

        var installer = Path.Combine(folder, "install.sh");
        File.WriteAllText(installer, InstallScript);
        if (!OperatingSystem.IsWindows())
        {
            // The tar keeps each file's mode: the game and its installer must run once unpacked.
            File.SetUnixFileMode(installer, Executable);
            File.SetUnixFileMode(Path.Combine(folder, "gravesteel"), Executable);
        }

        var archive = Path.Combine(output, name + ".tar.gz");
        using (var file = File.Create(archive))
        using (var gzip = new GZipStream(file, CompressionLevel.SmallestSize))
        {
            TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
        }

        return archive;
    }

    /// <summary>A .zip holding Gravesteel.exe (its icon and version inside it) and the rest in a Gravesteel folder.</summary>
    public static string Windows(string output, string target, string version, string published, string icons)
    {
        File.Move(Path.Combine(published, "gravesteel.exe"), Path.Combine(published, "Gravesteel.exe"));
        File.Copy(Path.Combine(icons, "gravesteel.ico"), Path.Combine(published, "Gravesteel.ico"));
        var archive = Path.Combine(output, $"gravesteel-{version}-{target}.zip");
        Zip(archive, published, "Gravesteel", executables: []);
        return archive;
    }

    /// <summary>A .zip holding Gravesteel.app: Contents/Info.plist, the game in Contents/MacOS, the icon in Contents/Resources.</summary>
    public static string Mac(string output, string target, string version, string published, string icons)
    {
        var bundle = Path.Combine(Path.GetDirectoryName(published)!, target + "-bundle", "Gravesteel.app");
        var contents = Path.Combine(bundle, "Contents");
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        Directory.Move(published, Path.Combine(contents, "MacOS"));
        File.Copy(Path.Combine(icons, "Gravesteel.icns"), Path.Combine(contents, "Resources", "Gravesteel.icns"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
        var archive = Path.Combine(output, $"gravesteel-{version}-{target}.zip");
        Zip(archive, bundle, "Gravesteel.app", executables: ["Contents/MacOS/gravesteel"]);
        return archive;
    }

    public static string DesktopEntry(string version, string exec, string icon) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name=Gravesteel
        GenericName=Action game
        Comment=A sword fighter against ten nights of the dead (version {version})
        Exec={exec}
        Icon={icon}
        Terminal=false
        Categories=Game;ActionGame;
        StartupWMClass=Gravesteel

        """;

    public static string InfoPlist(string version) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleName</key><string>Gravesteel</string>
          <key>CFBundleDisplayName</key><string>Gravesteel</string>
          <key>CFBundleIdentifier</key><string>{BundleIdentifier}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleExecutable</key><string>gravesteel</string>
          <key>CFBundleIconFile</key><string>Gravesteel.icns</string>
          <key>LSMinimumSystemVersion</key><string>12.0</string>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;

    // Puts the folder's files under the given top folder; the named files keep their execute bits for Unix unpackers.
    private static void Zip(string archive, string folder, string top, string[] executables)
    {
        File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            var entry = zip.CreateEntryFromFile(path, top + "/" + relative, CompressionLevel.SmallestSize);
            var mode = executables.Contains(relative) || relative.EndsWith(".dylib", StringComparison.Ordinal) ? Executable : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            entry.ExternalAttributes = (int)mode << 16;
        }
    }

    // Installs the game's menu entry and icons for this user, pointing at wherever the archive was unpacked.
    private const string InstallScript = """
        #!/bin/sh
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
        mkdir -p "$data/applications"
        for icon in "$here"/icons/hicolor/*/apps/gravesteel.png; do
          size=$(basename "$(dirname "$(dirname "$icon")")")
          mkdir -p "$data/icons/hicolor/$size/apps"
          cp "$icon" "$data/icons/hicolor/$size/apps/gravesteel.png"
        done
        sed "s|^Exec=.*|Exec=\"$here/gravesteel\"|" "$here/gravesteel.desktop" > "$data/applications/gravesteel.desktop"
        echo "Gravesteel is in your applications menu; it runs $here/gravesteel."

        """;

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();
}
