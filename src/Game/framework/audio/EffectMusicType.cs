namespace Fernhollow.Framework.Audio;

/// <summary>The effect sounds by their place in <see cref="SoundManager.MusicList"/>.</summary>
public enum EffectMusicType
{
    upgrade = 0,
    onClick = 1,
    coin = 2,
    hammer = 3,
}
