using System.Text;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Logging;

/// <summary>
/// Writes the trace of a run as JSON Lines: one object per event, each carrying "t" (simulated seconds)
/// and "frame" before its own fields. Each line is encoded straight to UTF-8 from its values; a file
/// gets the bytes as they are, gathered into writes of about 16 KB (<see cref="Flush"/> and the end of
/// the run write the rest), any other writer gets each line decoded once. Safe to call from any thread.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream? _stream;
    private readonly TextWriter? _text;
    private readonly IDisposable? _owned;
    private readonly object _gate = new();
    private readonly FrameClock? _clock;
    private readonly TraceLineEncoder _line = new();
    private readonly byte[] _newLine;
    private char[] _chars = Array.Empty<char>();
    private byte[] _prefix = Array.Empty<byte>();
    private long _prefixFrame = -1;
    private double _prefixTime;
    private bool _disposed;

    /// <summary>Writes to a text writer; one given over to the trace that writes UTF-8 to a stream hands its stream over.</summary>
    public TraceWriter(TextWriter output, FrameClock? clock, bool ownsWriter)
    {
        _clock = clock;
        _owned = ownsWriter ? output : null;
        _newLine = Encoding.UTF8.GetBytes(output.NewLine);
        // What the writer holds goes out first; from then on its stream takes the bytes directly. A
        // writer that others share keeps getting text, so their writes and the trace's stay in order.
        if (ownsWriter && output is StreamWriter { Encoding: UTF8Encoding } streamWriter)
        {
            streamWriter.Flush();
            _stream = streamWriter.BaseStream;
        }
        else
        {
            _text = output;
        }
    }

    public TraceWriter(Stream output, FrameClock? clock, bool ownsStream)
    {
        _clock = clock;
        _stream = output;
        _owned = ownsStream ? output : null;
        _newLine = Encoding.UTF8.GetBytes(Environment.NewLine);
    }

    /// <summary>Writes one event: <paramref name="kind"/> and the given fields, as they stand.</summary>
    public void Write(string kind, JObject? fields = null)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Begin(kind);
            if (fields != null)
            {
                foreach (var property in fields.Properties())
                {
                    _line.Key(property.Name);
                    _line.Token(property.Value);
                }
            }
            Finish();
        }
    }

    /// <summary>{"kind":"scene","uuid","name","type"}</summary>
    public void WriteScene(string? uuid, string? name, string? type)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Begin("scene");
            StringField("\"uuid\":"u8, uuid);
            StringField("\"name\":"u8, name);
            StringField("\"type\":"u8, type);
            Finish();
        }
    }

    /// <summary>{"kind":"plugin","id","action"}</summary>
    public void WritePlugin(string? id, string? action)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Begin("plugin");
            StringField("\"id\":"u8, id);
            StringField("\"action\":"u8, action);
            Finish();
        }
    }

    /// <summary>{"kind":"log","level","text"}: "debug", "warning" or "error", and the message.</summary>
    public void WriteLog(LogLevel level, string? text) => WriteLog(level, text, default);

    /// <summary>
    /// {"kind":"log","level","text"} followed by "scene", "hook" and "job" for the parts of
    /// <paramref name="where"/> that are known: the job is its _cid (a string) or its position (a number).
    /// </summary>
    public void WriteLog(LogLevel level, string? text, in LogLocation where)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Begin("log");
            StringField("\"level\":"u8, level switch
            {
                LogLevel.Debug => "debug",
                LogLevel.Warning => "warning",
                _ => "error",
            });
            StringField("\"text\":"u8, text);
            if (where.Scene != null)
                StringField("\"scene\":"u8, where.Scene);
            if (where.Hook != null)
                StringField("\"hook\":"u8, where.Hook);
            if (where.JobId != null)
            {
                StringField("\"job\":"u8, where.JobId);
            }
            else if (where.JobIndex is { } index)
            {
                _line.Key("\"job\":"u8);
                _line.Integer(index);
            }
            Finish();
        }
    }

    /// <summary>{"kind":"db","path","value"}: the value is written as it stands, not copied.</summary>
    public void WriteDb(string? path, JToken? value)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Begin("db");
            StringField("\"path\":"u8, path);
            _line.Key("\"value\":"u8);
            _line.Token(value);
            Finish();
        }
    }

    /// <summary>{"kind":"audio","id","type","action","volume"}</summary>
    public void WriteAudio(string? id, string? type, string? action, float volume)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Begin("audio");
            StringField("\"id\":"u8, id);
            StringField("\"type\":"u8, type);
            StringField("\"action\":"u8, action);
            _line.Key("\"volume\":"u8);
            _line.Float(volume);
            Finish();
        }
    }

    /// <summary>{"kind":"end","reason"}: the last line of a run.</summary>
    public void WriteEnd(string? reason)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Begin("end");
            StringField("\"reason\":"u8, reason);
            Finish();
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            WritePending();
            _stream?.Flush();
            _text?.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            WritePending();
            _stream?.Flush();
            _text?.Flush();
            _owned?.Dispose();
        }
    }

    private const int StreamChunk = 16 * 1024;

    private void WritePending()
    {
        if (_stream == null || _line.Written.Length == 0)
            return;
        _stream.Write(_line.Written.Span);
        _line.Clear();
    }

    private void Begin(string kind)
    {
        var time = _clock?.UnscaledTime ?? 0;
        var frame = _clock?.FrameCount ?? 0;
        // The lines of one frame share their start: it is encoded once per frame.
        if (frame != _prefixFrame || time != _prefixTime || _prefix.Length == 0)
        {
            _line.Begin();
            _line.Key("\"t\":"u8);
            _line.Double(Math.Round(time, 6));
            _line.Key("\"frame\":"u8);
            _line.Integer(frame);
            _prefix = _line.Line.ToArray();
            _prefixFrame = frame;
            _prefixTime = time;
        }
        else
        {
            _line.Begin(_prefix);
        }
        _line.Key("\"kind\":"u8);
        _line.String(kind);
    }

    private void StringField(ReadOnlySpan<byte> encodedKey, string? value)
    {
        _line.Key(encodedKey);
        _line.String(value);
    }

    private void Finish()
    {
        _line.End();
        if (_stream != null)
        {
            // Lines gather in the encoder and go to the stream a few kilobytes at a time.
            _line.Append(_newLine);
            if (_line.Written.Length >= StreamChunk)
                WritePending();
            return;
        }
        var body = _line.Line;
        var needed = Encoding.UTF8.GetMaxCharCount(body.Length);
        if (_chars.Length < needed)
            _chars = new char[Math.Max(needed, 2 * _chars.Length)];
        var count = Encoding.UTF8.GetChars(body, _chars);
        _line.Clear();
        _text!.WriteLine(_chars.AsSpan(0, count));
    }
}
