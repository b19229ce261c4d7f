namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// Where a source is in its clip, read frame by frame at the mixer's rate: a clip of another rate is
/// resampled by straight-line interpolation between its frames. Mono plays on both sides; of more
/// than two channels the first two are heard. Used under the mixer's lock only.
/// </summary>
internal sealed class SourceVoice
{
    private const int StreamChunkFrames = 2048;

    private float[] _buffer = Array.Empty<float>();
    private int _bufferCount;
    private int _bufferPosition;
    private long _position;
    private bool _primed;
    private bool _lastIsCurrent;
    private double _fraction;
    private float _currentLeft, _currentRight, _nextLeft, _nextRight;

    /// <summary>The last frame has been given: the clip is over without another call.</summary>
    public bool AtEnd => _primed && _lastIsCurrent && _fraction >= 1;

    public void Restart(AudioClip clip)
    {
        _primed = false;
        _lastIsCurrent = false;
        _fraction = 0;
        Rewind(clip);
    }

    private void Rewind(AudioClip clip)
    {
        _position = 0;
        _bufferCount = _bufferPosition = 0;
        if (clip.IsStreamed)
            clip.SetPosition(0);
    }

    /// <summary>The next output frame, or false when the clip has ended.</summary>
    public bool Next(AudioClip clip, bool loop, double step, out float left, out float right)
    {
        if (!_primed)
        {
            if (!Fetch(clip, loop, out _currentLeft, out _currentRight))
            {
                left = right = 0;
                return false;
            }
            if (!Fetch(clip, loop, out _nextLeft, out _nextRight))
            {
                (_nextLeft, _nextRight) = (_currentLeft, _currentRight);
                _lastIsCurrent = true;
            }
            _primed = true;
        }
        if (_lastIsCurrent && _fraction >= 1)
        {
            left = right = 0;
            return false;
        }
        var t = (float)_fraction;
        left = _currentLeft + (_nextLeft - _currentLeft) * t;
        right = _currentRight + (_nextRight - _currentRight) * t;
        _fraction += step;
        while (_fraction >= 1 && !_lastIsCurrent)
        {
            _fraction -= 1;
            (_currentLeft, _currentRight) = (_nextLeft, _nextRight);
            if (!Fetch(clip, loop, out _nextLeft, out _nextRight))
            {
                (_nextLeft, _nextRight) = (_currentLeft, _currentRight);
                _lastIsCurrent = true;
            }
        }
        return true;
    }

    private bool Fetch(AudioClip clip, bool loop, out float left, out float right)
    {
        if (FetchOnce(clip, out left, out right))
            return true;
        if (!loop)
            return false;
        // Around again; a clip that gives nothing even from its start has ended for good.
        Rewind(clip);
        return FetchOnce(clip, out left, out right);
    }

    private bool FetchOnce(AudioClip clip, out float left, out float right)
    {
        var channels = clip.Channels;
        if (!clip.IsStreamed)
        {
            var data = clip.Data;
            var index = _position * channels;
            if (index + channels > data.Length)
            {
                left = right = 0;
                return false;
            }
            left = data[(int)index];
            right = channels > 1 ? data[(int)index + 1] : left;
            _position++;
            return true;
        }
        if (_bufferPosition + channels > _bufferCount)
        {
            var size = StreamChunkFrames * channels;
            if (_buffer.Length != size)
                _buffer = new float[size];
            _bufferCount = clip.Read(_buffer, 0, size);
            _bufferPosition = 0;
            if (_bufferCount < channels)
            {
                _bufferCount = 0;
                left = right = 0;
                return false;
            }
        }
        left = _buffer[_bufferPosition];
        right = channels > 1 ? _buffer[_bufferPosition + 1] : left;
        _bufferPosition += channels;
        _position++;
        return true;
    }
}
