namespace Tandrel.Engine.Media.Video;

/// <summary>What the decoder needs to know of a video stream before it reads frames.</summary>
public readonly record struct VideoInfo(int Width, int Height, double FramesPerSecond);
