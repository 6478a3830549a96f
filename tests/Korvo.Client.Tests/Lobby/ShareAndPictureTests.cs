/*
 * Checks text sharing and picture loading on a headless screen, with no real network. Each test
 * builds a PictureHost around a function that answers HTTP requests, acts on the share controller
 * or the picture loader, and where a load needs time runs frames with Pump. The HTTP handler notes
 * the URL of each request, so a test can also prove that none was sent. The successful load
 * receives a one-pixel PNG assembled here byte by byte.
 */
using System.IO.Compression;
using System.Net;
using Korvo.Game.Screens;
using Korvo.Game.Social;
using Korvo.Platform.Headless;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Lobby;

public class ShareAndPictureTests
{
    [Fact]
    public void ShareCopiesUrlSpaceAndTextAndNamesTheChooserTitle()
    {
        using var h = new PictureHost(_ => (HttpStatusCode.NotFound, []));
        ShareController.Inst!.Share("Hey! Come join my game in Ludo Korvo. Enter my room code : AB12K", "https://store.example/korvo", "Room Join Code");
        Assert.Equal("https://store.example/korvo Hey! Come join my game in Ludo Korvo. Enter my room code : AB12K", h.Services.Clipboard.GetText());
        Assert.Equal("Room Join Code: copied to the clipboard", h.Services.Toast.Message);
    }

    [Fact]
    public void PictureArrivesIntoTheImageAndTheSpinnerGoes()
    {
        using var h = new PictureHost(_ => (HttpStatusCode.OK, Png1x1()));
        h.Loader.LoadIMG("pics/p1.png", offline: false);
        // Checked before any frame is pumped, so LoadIMG itself has to switch the spinner on.
        Assert.True(h.Loader.preloader!.Enabled, "the spinner shows while the picture loads");
        Assert.True(h.Pump(() => h.Loader.isLoaded));
        Assert.False(h.Loader.preloader.Enabled);
        Assert.Equal(1, h.Loader.icon!.Sprite!.Width);
        Assert.Equal(["http://pics.example/pics/p1.png"], h.Urls);
    }

    [Fact]
    public void FailedOfflineAndDisabledLoadsLeaveThePictureAlone()
    {
        using var h = new PictureHost(_ => (HttpStatusCode.NotFound, []));
        var icon = h.Loader.icon!;
        var before = icon.SpritePath;

        h.Loader.LoadIMG("a.png", offline: true);
        Assert.False(h.Loader.preloader!.Enabled);

        h.Loader.LoadIMG("b.png", offline: false);
        // Pump gives up after 1 virtual second, so false here means that the spinner was still on
        // when the time ran out.
        Assert.False(h.Pump(() => !h.Loader.preloader.Enabled, 1), "after an error the spinner stays");
        Assert.False(h.Loader.isLoaded);

        // The failed load left the spinner on; clearing it by hand lets the later assertion show
        // that a disabled loader does not switch it on again.
        h.Loader.preloader.Enabled = false;
        h.Loader.Enabled = false;
        h.Loader.LoadIMG("c.png", offline: false);
        h.Pump(() => false, 0.2);
        Assert.False(h.Loader.preloader.Enabled);
        Assert.Equal(before, icon.SpritePath);
        // Only b.png appears, so neither the offline nor the disabled load reached the HTTP
        // handler.
        Assert.Equal(["http://pics.example/b.png"], h.Urls);
    }

    /// <summary>
    /// The header declares 1 × 1 pixel with 8 bits per channel in RGBA, so the raw image data is
    /// five bytes: the row's filter byte 0, then one four-byte pixel.
    /// </summary>
    private static byte[] Png1x1()
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(ms, "IHDR", [0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0]);
        using var z = new MemoryStream();
        // This block must end before z is read, because the compressor writes its last data and
        // checksum only when disposed.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
        {
            zs.Write([0, 200, 100, 50, 255]);
        }

        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length field counts only the data, while the CRC-32 covers type and data together. The
    /// empty IEND chunk therefore has length 0 but still carries a checksum over its four type
    /// bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(BigEndian((uint)data.Length));
        s.Write(body);
        var crc = 0xFFFFFFFFu;
        foreach (var b in body)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        s.Write(BigEndian(crc ^ 0xFFFFFFFFu));
    }

    private static byte[] BigEndian(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>A screen with the share sheet and one picture slot; HTTP answered by a function.</summary>
    private sealed class PictureHost : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "korvo-picture-tests", Guid.NewGuid().ToString("N"));
        private readonly Answer _http;
        private readonly IDisposable _scope;

        public PictureHost(Func<Uri, (HttpStatusCode, byte[])> answer)
        {
            _http = new Answer(answer);
            Host = new HeadlessHost();
            Services = PlatformServices.CreateForTests(_root, Host.MainThread,
                new PlatformServicesOptions { ForcedInternet = true, HttpHandler = _http });
            _scope = new ClientContext(Host, Services).Enter();
            Config_Server.Inst = new Config_Server { S3URL = "http://pics.example/" };
            Host.Screens.Register("S", (root, _) =>
            {
                ScreenKit.AddShare(root);
                ScreenKit.ProfilePicture(root, "Picture", 0, 0, 200);
            });
            Host.Screens.LoadScreenImmediate("S");
            Host.StepFrames();
            Loader = Host.FindRequired("Picture").GetComponent<IMGLoader>()!;
        }

        public HeadlessHost Host { get; }

        public PlatformServices Services { get; }

        public IMGLoader Loader { get; }

        public IReadOnlyList<string> Urls => _http.Urls;

        /// <summary>
        /// The condition is tested before the deadline, so one that already holds succeeds without
        /// a frame. The limit is in virtual seconds, which pass as frames are stepped; the real
        /// sleep gives work on other threads a chance to finish. A timeout returns false instead of
        /// throwing.
        /// </summary>
        public bool Pump(Func<bool> condition, double seconds = 5)
        {
            var end = Host.VirtualClock.Elapsed.TotalSeconds + seconds;
            while (!condition())
            {
                if (Host.VirtualClock.Elapsed.TotalSeconds >= end)
                {
                    return false;
                }

                Thread.Sleep(1);
                Host.StepFrames();
            }

            return true;
        }

        public void Dispose()
        {
            // The children are copied first because destroying one changes the collection. The
            // objects go while the client context is still current, and the folder goes last
            // because the services were given it as their root.
            foreach (var top in Host.Root.Children.ToArray())
            {
                top.DestroyImmediate();
            }

            _scope.Dispose();
            Services.Dispose();
            Directory.Delete(_root, recursive: true);
        }
    }

    private sealed class Answer(Func<Uri, (HttpStatusCode Status, byte[] Body)> answer) : HttpMessageHandler
    {
        private readonly List<string> _urls = [];

        public IReadOnlyList<string> Urls
        {
            get
            {
                // Requests may arrive on another thread than the test's, so readers get a copy
                // taken under the same lock as the writes.
                lock (_urls)
                {
                    return [.. _urls];
                }
            }
        }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (_urls)
            {
                _urls.Add(request.RequestUri!.ToString());
            }

            var (status, body) = answer(request.RequestUri!);
            return Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
        }
    }
}
