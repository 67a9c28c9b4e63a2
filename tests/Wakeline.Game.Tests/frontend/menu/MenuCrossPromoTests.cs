/*
 * Runs the main menu's promotion tile against a small HTTP server inside the test process. The
 * constructor starts the listener and its accept loop; the test points the config at that origin,
 * then runs frames until the tile has a texture. Each request is answered on a background task,
 * which records its target under a lock for the test thread to read. The server hands out a game
 * list, a generated PNG for icons and a short text for everything else.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using OrvCrossPromoSystem;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Frontend.Menu;

/// <summary>The cross-promotion tile of the main menu, fed by a loopback content server.</summary>
[Collection("Menu")]
public sealed class MenuCrossPromoTests : IDisposable
{
    private const string Promoted = "com.studio.promoted";
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<string> _requests = new();

    public MenuCrossPromoTests()
    {
        // The sprite list is static and would outlive a test, so it is cleared both before and
        // after.
        CustomCrossPromo.promotionalSprites = null;
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which is how the serve loop ends.
        _listener.Stop();
        CustomCrossPromo.promotionalSprites = null;
    }

    private string Origin => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    [Fact]
    public void The_main_menu_rotates_the_studios_games_and_a_tap_opens_the_store_page()
    {
        // The setup callback runs before the scene loads, so the menu already starts with these
        // addresses.
        using var f = new MenuFixture(answered: true, setup: e =>
        {
            e.Config.Set("crosspromo.contentUrl", Origin + "/promo/");
            e.Config.Set("crosspromo.statsUrl", Origin + "/stats");
            e.Config.Set("crosspromo.storeUrlPrefix", "https://store.example/details?id=");
        });
        f.ToMainMenu();
        Assert.False(f.Engine.UI.ClickByName("CrossPromo"));   // nothing on show: not a control yet

        var clock = Stopwatch.StartNew();
        var image = f.Engine.Find("CrossPromo")!.GetComponent<UIImage>()!;
        // The download takes real time while the engine's clock is virtual, so frames are run
        // against a stopwatch with a 15 s limit. The short sleep leaves time for the server tasks.
        while (image.Texture == null && clock.Elapsed < TimeSpan.FromSeconds(15)) { f.Engine.RunFrame(MenuFixture.Dt); Thread.Sleep(1); }

        Assert.NotNull(image.Texture);
        Assert.Contains("/promo/Android/Settings/crossPromo.txt", Requests());
        Assert.Equal([Promoted], CustomCrossPromo.promotionalSprites!.Select(p => p._package));
        f.Click("CrossPromo");
        Assert.Equal("https://store.example/details?id=" + Promoted, f.Engine.Device.OpenedUrls.Last());
    }

    private string[] Requests() { lock (_requests) return _requests.ToArray(); }

    // The list names the game itself too: it is never promoted.
    private static byte[] Answer(string path) => path switch
    {
        "/promo/Android/Settings/crossPromo.txt" => Encoding.ASCII.GetBytes($"com.wakeline.jetski\r\n{Promoted}\r\n"),
        _ when path.StartsWith("/promo/Android/icons/", StringComparison.Ordinal) => OnePixelPng(),
        _ => Encoding.ASCII.GetBytes("ok"),
    };

    private async Task ServeAsync()
    {
        while (true)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(); } catch { return; }
            // Each client gets its own task, so a slow one does not hold up the next accept.
            _ = Task.Run(async () =>
            {
                using var _ = client;
                try
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    // A request line such as "GET /stats HTTP/1.1" splits at the spaces, and part
                    // 1 is the target.
                    string target = (await reader.ReadLineAsync())!.Split(' ')[1];
                    // The headers are read up to the blank line that ends them; their content is
                    // not used.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    lock (_requests) _requests.Add(target);
                    // The query is cut off only for choosing the answer; the recorded target keeps
                    // it.
                    byte[] body = Answer(target.Split('?')[0]);
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                    await stream.WriteAsync(body);
                }
                catch (IOException) { }
            });
        }
    }

    /// <summary>A 1 × 1 white RGBA PNG.</summary>
    private static byte[] OnePixelPng()
    {
        var idat = new MemoryStream();
        // One image row is a filter byte of 0 and four channel bytes. The stream must be disposed
        // before idat is read, since that writes out the rest of the compressed data; leaveOpen
        // keeps idat usable.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write([0, 255, 255, 255, 255]);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", [0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0]);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk. The length counts only the data, while the checksum covers the type
    /// and the data; both numbers go out in big-endian order.
    /// </summary>
    private static void Chunk(MemoryStream png, string type, byte[] data)
    {
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(BitConverter.GetBytes(IPAddress.HostToNetworkOrder(data.Length)));
        png.Write(typed);
        png.Write(BitConverter.GetBytes(IPAddress.HostToNetworkOrder((int)System.IO.Hashing.Crc32.HashToUInt32(typed))));
    }
}
