/*
 * Checks how Sprites loads and caches pictures and what it gives for missing ones, with tiny files
 * in a temporary folder. The root and the cache are static, so the constructor points Sprites at a
 * folder of its own and Dispose puts the old root back. xUnit makes a new instance for each test
 * case, so no case sees another's files.
 */
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Tests.UI;

[Collection("UI")]
public sealed class SpriteTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "fh-sprites-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the root before it is
    /// replaced.
    /// </summary>
    private readonly string oldRoot = Sprites.Root;

    public SpriteTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Sprite"));
        Sprites.Root = root;
        Sprites.Clear();
    }

    public void Dispose()
    {
        Sprites.Root = oldRoot;
        // Cleared so that no sprite from the folder about to be deleted is handed to a later test.
        Sprites.Clear();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A valid PNG header (signature and IHDR) of the given size; the pixel data is not needed headless.</summary>
    private void WritePng(string relative, int w, int h)
    {
        // 8 bytes of signature, 4 of length, 4 of type, 13 of IHDR data and 4 of CRC. Width is at
        // 16 and height at 20; the last nine bytes stay zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        File.WriteAllBytes(Path.Combine(root, relative), bytes);
    }

    [Fact]
    public void LoadsOnceByPathAndReadsTheSizeHeadless()
    {
        WritePng("Sprite/auto.png", 64, 32);
        var a = Sprites.Load("Sprite/auto");
        var b = Sprites.TryLoad("Sprite/auto.png");
        Assert.Same(a, Sprites.Load("Sprite/auto"));
        Assert.Same(a.Texture, b!.Texture);
        Assert.Equal(64, a.Width);
        Assert.Equal(32, a.Height);
        Assert.False(a.IsPlaceholder);

        var sliced = Sprites.LoadSliced("Sprite/auto", 8, 8, 8, 8);
        Assert.Same(sliced, Sprites.LoadSliced("Sprite/auto", 8, 8, 8, 8));
        Assert.Same(a.Texture, sliced.Texture);
        Assert.True(sliced.HasBorder);
        Assert.False(a.HasBorder);

        // Four columns and two rows on 64 x 32 give 16 x 16 cells, counted row by row: cell 3
        // starts at x 48, cell 5 in the second row at y 16.
        var sheet = new SpriteSheet(a.Texture, 4, 2);
        Assert.Equal(8, sheet.Count);
        Assert.Equal(48, sheet[3].X);
        Assert.Equal(16, sheet[5].Y);
    }

    [Theory]
    [InlineData("Sprite/none")]
    [InlineData("../outside")]
    [InlineData("")]
    public void MissingOrUnsafePathsGiveAPlaceholderAndLogOnce(string path)
    {
        var lines = new List<string>();
        void Listen(LogMessage m)
        {
            if (m.Text.Contains("Missing sprite", StringComparison.Ordinal))
            {
                lines.Add(m.Text);
            }
        }

        Log.MessageReceived += Listen;
        try
        {
            Assert.Null(Sprites.TryLoad(path));
            var p1 = Sprites.Load(path);
            var p2 = Sprites.Load(path);
            Assert.True(p1.IsPlaceholder);
            Assert.Same(p1, p2);
            // One line for three calls, the TryLoad and both Loads.
            Assert.Single(lines);
        }
        finally
        {
            // The event is static, so a listener left behind by a failed assertion would go on
            // hearing later tests.
            Log.MessageReceived -= Listen;
        }
    }

    [Fact]
    public void AFileThatIsNotAPngIsAPlaceholder()
    {
        File.WriteAllText(Path.Combine(root, "Sprite", "broken.png"), "not a picture");
        Assert.Null(Sprites.TryLoad("Sprite/broken"));
        Assert.True(Sprites.Load("Sprite/broken").IsPlaceholder);
    }
}
