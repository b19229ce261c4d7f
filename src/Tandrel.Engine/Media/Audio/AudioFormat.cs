namespace Tandrel.Engine.Media.Audio;

/// <summary>Kinds of encoded sound the player reads.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mp3,
}
