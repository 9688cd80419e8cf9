/*
 * Builds every frame's sprite once in the constructor, all sharing one texture, and then only
 * hands them out by index.
 */
namespace Fernhollow.Engine.Graphics;

/// <summary>A texture cut into equal frames, read left to right, top to bottom.</summary>
public sealed class SpriteSheet
{
    private readonly Sprite[] frames;

    public SpriteSheet(TextureAsset texture, int columns, int rows, int frameCount = 0)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        // Zero or less means the full grid; more is capped, so 10 on a 4 by 2 sheet gives 8.
        int count = frameCount <= 0 ? columns * rows : Math.Min(frameCount, columns * rows);
        // Sizes may be fractional (100 pixels over 3 columns); Sprite then measures no opaque core
        // or margins.
        float w = texture.Width / (float)columns;
        float h = texture.Height / (float)rows;
        frames = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            // With 4 columns, frame 5 is column 1, row 1.
            frames[i] = new Sprite(texture, (i % columns) * w, (i / columns) * h, w, h, default, $"{texture.Path}#{i}");
        }
    }

    public int Count => frames.Length;

    public Sprite this[int index] => frames[index];
}
