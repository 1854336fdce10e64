/*
 * Holds the names and texts that identify the game, and renders them into the metadata files that
 * Linux desktops and macOS read. The three template methods only build strings; Packager writes
 * them into the packages and takes file names from the same constants. A change here therefore
 * moves a file and the references to it together.
 */
using System.Security;

namespace Vell.Packaging.Release;

/// <summary>What the packages call the game, in one place: names, the reverse-DNS id, the texts menus show.</summary>
internal static class Identity
{
    /// <summary>
    /// Besides being shown to players, this names the .app folder, the .ico and the .icns file, and
    /// it is the window class in the desktop entry, so it has to stay equal to the window's title.
    /// </summary>
    public const string Name = "Vell";
    /// <summary>The id desktops know the game by (desktop entry, AppStream, the macOS bundle).</summary>
    public const string Id = "org.vell.Vell";
    /// <summary>
    /// Goes unescaped into the Comment line of the desktop entry, so it must stay on one line; the
    /// AppStream text escapes it.
    /// </summary>
    public const string Summary = "Run a restaurant that earns while you are away";
    /// <summary>
    /// Becomes a single escaped paragraph in the AppStream text, so markup put here would show as
    /// plain characters.
    /// </summary>
    public const string Description = "An idle restaurant game: build kitchen floors, let the chefs cook, carry the dishes down and sell them, "
        + "hire managers to keep every station running and come back to what the restaurant earned.";
    /// <summary>
    /// Used both in the macOS property list and in the version strings of the Windows executable.
    /// </summary>
    public const string Copyright = "Copyright (c) the Vell developers";
    /// <summary>The program's file name inside each package.</summary>
    public const string LinuxLauncher = "vell", WindowsExecutable = "Vell.exe", MacExecutable = "Vell";
    /// <summary>The oldest macOS the runtime runs on.</summary>
    public const string MacMinimumSystem = "13.0";

    // The window's X class is its title, "Vell": the desktop matches the running window to this entry by it.
    public static string DesktopEntry() => $"""
        [Desktop Entry]
        Type=Application
        Name={Name}
        GenericName=Restaurant game
        Comment={Summary}
        Exec={LinuxLauncher}
        Icon={Id}
        Terminal=false
        Categories=Game;Simulation;
        Keywords=idle;restaurant;cooking;kitchen;
        StartupWMClass={Name}

        """;

    /// <summary>
    /// Builds the AppStream description. The version and date go in unescaped, so they must hold no
    /// XML special characters; the caller passes the date as yyyy-MM-dd. The developer id is Id up
    /// to its last dot, "org.vell" for "org.vell.Vell", and the launchable must equal the name of
    /// the .desktop file that Packager writes.
    /// </summary>
    public static string MetaInfo(string version, string date) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <component type="desktop-application">
          <id>{Id}</id>
          <metadata_license>CC0-1.0</metadata_license>
          <project_license>LicenseRef-proprietary</project_license>
          <name>{Name}</name>
          <summary>{SecurityElement.Escape(Summary)}</summary>
          <description>
            <p>{SecurityElement.Escape(Description)}</p>
          </description>
          <developer id="{Id[..Id.LastIndexOf('.')]}">
            <name>The Vell developers</name>
          </developer>
          <launchable type="desktop-id">{Id}.desktop</launchable>
          <provides>
            <binary>{LinuxLauncher}</binary>
          </provides>
          <categories>
            <category>Game</category>
            <category>Simulation</category>
          </categories>
          <content_rating type="oars-1.1"/>
          <releases>
            <release version="{version}" date="{date}"/>
          </releases>
        </component>

        """;

    /// <summary>
    /// Builds the bundle's Info.plist. CFBundleExecutable must name the file in Contents/MacOS and
    /// CFBundleIconFile the one in Contents/Resources, both written by Packager from the same
    /// constants. One version serves as the marketing and the build number, and it goes in
    /// unescaped.
    /// </summary>
    public static string InfoPlist(string version) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key>
          <string>en</string>
          <key>CFBundleDisplayName</key>
          <string>{Name}</string>
          <key>CFBundleExecutable</key>
          <string>{MacExecutable}</string>
          <key>CFBundleIconFile</key>
          <string>{Name}.icns</string>
          <key>CFBundleIdentifier</key>
          <string>{Id}</string>
          <key>CFBundleInfoDictionaryVersion</key>
          <string>6.0</string>
          <key>CFBundleName</key>
          <string>{Name}</string>
          <key>CFBundlePackageType</key>
          <string>APPL</string>
          <key>CFBundleShortVersionString</key>
          <string>{version}</string>
          <key>CFBundleVersion</key>
          <string>{version}</string>
          <key>LSApplicationCategoryType</key>
          <string>public.app-category.simulation-games</string>
          <key>LSMinimumSystemVersion</key>
          <string>{MacMinimumSystem}</string>
          <key>NSHighResolutionCapable</key>
          <true/>
          <key>NSHumanReadableCopyright</key>
          <string>{SecurityElement.Escape(Copyright)}</string>
        </dict>
        </plist>

        """;
}
