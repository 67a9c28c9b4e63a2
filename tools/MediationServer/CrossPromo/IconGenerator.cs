using System.Security.Cryptography;
using System.Text;

namespace Wakeline.MediationServer.CrossPromo;

/// <summary>
/// Makes the placeholder icons of the cross-promotion content: for every package listed in a
/// crossPromo.txt under the content folder, a small PNG with colours taken from the package id,
/// so the same list always gives the same files. Run with --make-icons.
/// </summary>
internal static class IconGenerator
{
    public const int Size = 64;

    /// <summary>Writes icons/&lt;package&gt;.png beside every Settings/crossPromo.txt; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string contentFolder)
    {
        var written = new List<string>();
        foreach (string settings in Directory.EnumerateFiles(contentFolder, "crossPromo.txt", SearchOption.AllDirectories))
        {
            string iconFolder = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(settings)!)!, "icons");
            Directory.CreateDirectory(iconFolder);
            foreach (string package in ReadPackages(File.ReadAllText(settings)))
            {
                if (!PackageId.IsValid(package))
                    throw new InvalidDataException($"{settings}: \"{package}\" is not a package id.");
                string path = Path.Combine(iconFolder, package + ".png");
                File.WriteAllBytes(path, Icon(package));
                written.Add(path);
            }
        }
        return written;
    }

    /// <summary>The lines of a settings file, split on carriage returns and line feeds, empty ones dropped.</summary>
    public static IEnumerable<string> ReadPackages(string text) =>
        text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A rounded tile in one colour with a wave band in a second, both from the package's hash.</summary>
    public static byte[] Icon(string package)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(package));
        (byte r, byte g, byte b) back = (hash[0], hash[1], hash[2]);
        (byte r, byte g, byte b) band = ((byte)(255 - hash[0]), (byte)(255 - hash[1] / 2), (byte)(200 + hash[3] % 56));
        double phase = hash[4] / 255.0 * Math.PI * 2;

        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                bool corner = IsOutsideRoundedCorner(x, y, 10);
                double wave = Size * 0.55 + Math.Sin(x / 9.0 + phase) * 6;
                var colour = y > wave && y < wave + 12 ? band : back;
                rgba[i] = colour.r;
                rgba[i + 1] = colour.g;
                rgba[i + 2] = colour.b;
                rgba[i + 3] = corner ? (byte)0 : (byte)255;
            }
        }
        return PngWriter.Encode(Size, Size, rgba);
    }

    private static bool IsOutsideRoundedCorner(int x, int y, int radius)
    {
        int cx = x < radius ? radius : x >= Size - radius ? Size - radius - 1 : x;
        int cy = y < radius ? radius : y >= Size - radius ? Size - radius - 1 : y;
        int dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy > radius * radius;
    }
}
