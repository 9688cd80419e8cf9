namespace Fernhollow.Engine.Audio;

/// <summary>The two mixer channels: background music and sound effects.</summary>
public enum AudioChannel
{
    Music,
    Effects,
}
