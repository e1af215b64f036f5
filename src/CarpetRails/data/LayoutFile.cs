using System.IO.Compression;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>What a layout file says about itself, beside the snapshot.</summary>
public sealed class LayoutManifest
{
    public const string Kind = "Carpet Rails layout";
    public const int CurrentFormat = 1;

    [JsonPropertyName("kind")] public string kind { get; set; } = Kind;
    [JsonPropertyName("format")] public int format { get; set; } = CurrentFormat;
    [JsonPropertyName("game")] public string game { get; set; } = "";
    [JsonPropertyName("date")] public DateTime date { get; set; }
    [JsonPropertyName("pieces")] public int pieces { get; set; }
    [JsonPropertyName("scenery")] public int scenery { get; set; }
    [JsonPropertyName("trains")] public int trains { get; set; }
}

/// <summary>A layout file could not be taken; the message is meant for the player.</summary>
public sealed class LayoutFileException(string message, Exception inner = null) : Exception(message, inner);

/// <summary>What a layout file held, ready to become a slot.</summary>
public sealed class LayoutFileContents
{
    public LayoutManifest Manifest;
    public CalmSceneData Scene;
    /// <summary>The slot's picture as PNG bytes, or null when the file had none or it could not be read.</summary>
    public byte[] Picture;
}

/// <summary>
/// A shared layout: one save slot as a zip archive of its snapshot (the same object stream the save file
/// holds for a slot), its picture and a small manifest. A layout file comes from someone else, so reading
/// it is careful: the archive is bounded in size, entries, names and compression before anything is
/// unpacked, and the snapshot goes through the save file's own hardened reader.
/// </summary>
public static class LayoutFile
{
    public const string Extension = ".carpetrails";
    public const string ManifestEntry = "manifest.json";
    public const string SceneEntry = "scene.nrbf";
    public const string PictureEntry = "picture.png";

    // A 300-piece layout's snapshot is about 40 KB and its picture under 200 KB; these leave ample room.
    public const long MaxFileBytes = 8L * 1024 * 1024;
    public const int MaxEntries = 16;
    public const long MaxManifestBytes = 16 * 1024;
    public const long MaxSceneBytes = 4L * 1024 * 1024;
    public const long MaxPictureBytes = 4L * 1024 * 1024;
    public const long MaxCompressionRatio = 200;

    private static readonly JsonSerializerOptions Json = new() { MaxDepth = 4, WriteIndented = true };

    /// <summary>The game's version as a layout file records it.</summary>
    public static string GameVersion
    {
        get
        {
            string v = typeof(LayoutFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
            int plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>The archive's bytes for a slot and its picture (null for none).</summary>
    public static byte[] ToBytes(CalmSceneData scene, byte[] picture, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var manifest = new LayoutManifest
        {
            game = GameVersion,
            date = now,
            pieces = scene.railsData?.Count ?? 0,
            scenery = scene.envsData?.Count ?? 0,
            trains = scene.trainsData?.Count ?? 0,
        };
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, ManifestEntry, JsonSerializer.SerializeToUtf8Bytes(manifest, Json));
            Put(zip, SceneEntry, GameDataWriter.ToBytes(scene));
            if (picture != null) Put(zip, PictureEntry, picture, CompressionLevel.NoCompression);
        }
        return memory.ToArray();
    }

    private static void Put(ZipArchive zip, string name, byte[] bytes, CompressionLevel level = CompressionLevel.Optimal)
    {
        using Stream s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }

    /// <summary>Reads a layout file from disk; a file that is not a readable layout throws <see cref="LayoutFileException"/>.</summary>
    public static LayoutFileContents Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException e) { throw new LayoutFileException("The layout file was not found.", e); }
        catch (DirectoryNotFoundException e) { throw new LayoutFileException("The layout file was not found.", e); }
        catch (NotARegularFileException e)
        {
            throw new LayoutFileException(Directory.Exists(path) ? "That is a folder, not a layout file." : "That is not a regular file.", e);
        }
        catch (FileTooLargeException e) { throw new LayoutFileException("The file is too large to be a layout.", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new LayoutFileException("The file could not be opened.", e);
        }
        return Read(bytes);
    }

    /// <summary>Reads a layout file's bytes.</summary>
    public static LayoutFileContents Read(byte[] bytes)
    {
        if (bytes.Length == 0) throw new LayoutFileException("The file is empty.");
        if (bytes.Length > MaxFileBytes) throw new LayoutFileException("The file is too large to be a layout.");
        var found = new Dictionary<string, byte[]>();
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) throw new LayoutFileException("The file holds too many parts to be a layout.");
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                string name = entry.FullName;
                if (!IsPlainName(name)) throw new LayoutFileException("The file holds a path that leads outside it; it was not opened.");
                long limit = name switch
                {
                    ManifestEntry => MaxManifestBytes,
                    SceneEntry => MaxSceneBytes,
                    PictureEntry => MaxPictureBytes,
                    _ => -1,
                };
                if (limit < 0) continue; // a part a later version may add
                if (found.ContainsKey(name)) throw new LayoutFileException("The layout file is damaged.");
                if (entry.Length > limit || entry.Length > MaxCompressionRatio * Math.Max(1, entry.CompressedLength))
                    throw new LayoutFileException("The file unpacks to far more than a layout can hold; it was not opened.");
                using Stream s = entry.Open();
                // The sizes in the archive's directory are only claims: the unpacking itself is bounded too.
                found[name] = ReadAtMost(s, limit, "The file unpacks to far more than a layout can hold; it was not opened.");
            }
        }
        catch (LayoutFileException) { throw; }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            throw new LayoutFileException("This is not a Carpet Rails layout file.", e);
        }

        if (!found.TryGetValue(ManifestEntry, out byte[] manifestBytes)) throw new LayoutFileException("This is not a Carpet Rails layout file.");
        LayoutManifest manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<LayoutManifest>(manifestBytes, Json);
        }
        catch (JsonException e)
        {
            throw new LayoutFileException("The layout file is damaged.", e);
        }
        if (manifest == null || manifest.kind != LayoutManifest.Kind) throw new LayoutFileException("This is not a Carpet Rails layout file.");
        if (manifest.format > LayoutManifest.CurrentFormat) throw new LayoutFileException("This layout was made by a newer version of Carpet Rails.");
        if (manifest.format < 1 || !found.TryGetValue(SceneEntry, out byte[] sceneBytes)) throw new LayoutFileException("The layout file is damaged.");

        CalmSceneData scene;
        try
        {
            scene = GameDataReader.ReadScene(sceneBytes);
        }
        catch (SaveFileFormatException e)
        {
            throw new LayoutFileException("The layout file is damaged.", e);
        }

        byte[] picture = found.GetValueOrDefault(PictureEntry);
        if (picture != null && !IsReadablePicture(picture)) picture = null;
        return new LayoutFileContents { Manifest = manifest, Scene = scene, Picture = picture };
    }

    /// <summary>Only a bare file name: no folder, no climbing, no drive.</summary>
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.Length <= 64 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != "..";

    private static bool IsReadablePicture(byte[] png)
    {
        try
        {
            var (w, h, _) = Png.DecodePixels(png);
            return w > 0 && h > 0 && w <= 2048 && h <= 2048;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static byte[] ReadAtMost(Stream stream, long limit, string tooLarge)
    {
        var copy = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + read > limit) throw new LayoutFileException(tooLarge);
            copy.Write(chunk, 0, read);
        }
        return copy.ToArray();
    }
}
