/*
 * Looks for a font file that FontSet can load and returns its path, keeping no state between
 * calls. Find asks fontconfig through FromFontconfig and takes that answer when there is one.
 * Otherwise it indexes the folders from FontFolders by file name and picks the best entry of
 * Preferred, then the first .ttf met, then null.
 */
using System.Diagnostics;

namespace CarpetRails.Engine.Raylib;

/// <summary>Finds a TrueType font on this computer: fontconfig first, then the usual font folders of each desktop system.</summary>
public static class FontLocator
{
    /// <summary>Faces with the Latin accents the game shows, best first.</summary>
    private static readonly string[] Preferred =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "OpenSans-Regular.ttf",
        "Ubuntu-R.ttf", "Cantarell-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc",
        "Arial Unicode.ttf", "Geneva.ttf", "Verdana.ttf", "verdana.ttf", "tahoma.ttf", "FreeSans.ttf",
    ];

    /// <summary>
    /// Folders are not checked here; Find skips missing ones. Order matters, since the first folder
    /// holding a file name wins: system folders come before the user's own.
    /// </summary>
    public static IEnumerable<string> FontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>The path of a regular sans-serif TrueType face, or null when the computer has none.</summary>
    public static string Find()
    {
        string fc = FromFontconfig();
        if (fc != null) return fc;
        // Ignoring case makes "Arial.ttf" and "arial.ttf" one key, whichever way the disk spells
        // it.
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string anyTtf = null;
        foreach (string folder in FontFolders())
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            // ToList walks the tree inside the try. Enumeration is lazy, so without it an
            // unreadable folder would throw in the loop below, outside the catch.
            try { files = Directory.EnumerateFiles(folder, "*.tt?", SearchOption.AllDirectories).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (string f in files)
            {
                found.TryAdd(Path.GetFileName(f), f);
                // The pattern also lets .ttc collections through. They are kept out of this last
                // resort and can be chosen only by a name in Preferred, such as Helvetica.ttc.
                if (anyTtf == null && f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) anyTtf = f;
            }
        }
        // Walking Preferred rather than the files lets rank decide: with Verdana.ttf and Arial.ttf
        // both present, Arial is returned wherever it lies.
        foreach (string name in Preferred)
            if (found.TryGetValue(name, out string path)) return path;
        return anyTtf;
    }

    /// <summary>
    /// Answers null on failure instead of throwing, which sends Find on to the folder scan.
    /// </summary>
    private static string FromFontconfig()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList passes each string as one argument with no shell quoting. The format
            // prints just the file's path, and lang=tr asks for a face covering Turkish.
            foreach (string a in new[] { "--format=%{file}", "sans-serif:style=Regular:lang=tr" }) psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            // fc-match names its closest match even when nothing fits well, so the answer counts
            // only if it is an existing .ttf.
            return p.ExitCode == 0 && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed.
            return null;
        }
    }
}
