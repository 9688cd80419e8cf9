/*
 * Tick turns accumulated time into a frame index and has Apply put that sprite on the object's
 * Image only when the index changes, so OnStart and Restart call Apply themselves.
 */
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>Plays the frames of a sprite sheet on the image of the same object.</summary>
public sealed class SpriteAnimation : Component
{
    private float time;

    public SpriteSheet? Sheet { get; set; }

    public float FramesPerSecond { get; set; } = 12f;

    public bool Loop { get; set; } = true;

    /// <summary>Whether frames advance while the game is paused.</summary>
    public bool PlayWhilePaused { get; set; }

    public bool IsPlaying { get; private set; } = true;

    public int Frame { get; private set; }

    public void Play()
    {
        // Keeps the elapsed time, so playback resumes where Pause left it; a finished non-looping
        // run needs Restart to rewind.
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Restart()
    {
        time = 0f;
        Frame = 0;
        IsPlaying = true;
        Apply();
    }

    protected internal override void OnStart() => Apply();

    protected internal override void Tick(float dt)
    {
        if (!IsPlaying || Sheet == null || Sheet.Count == 0 || (Runtime.GamePaused && !PlayWhilePaused))
        {
            return;
        }

        time += dt;
        // At 12 frames per second, 0.5 s gives frame 6; a looping four-frame sheet then shows 6 %
        // 4 = 2.
        int frame = (int)(time * FramesPerSecond);
        if (frame >= Sheet.Count)
        {
            if (Loop)
            {
                frame %= Sheet.Count;
            }
            else
            {
                frame = Sheet.Count - 1;
                IsPlaying = false;
            }
        }

        if (frame != Frame)
        {
            Frame = frame;
            Apply();
        }
    }

    private void Apply()
    {
        if (Sheet != null && Sheet.Count > 0 && GetComponent<Image>() is { } image)
        {
            // Frame may lie past the end after Sheet is swapped for a shorter one, hence the
            // clamp.
            image.Sprite = Sheet[Math.Clamp(Frame, 0, Sheet.Count - 1)];
        }
    }
}
