using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HouseEscape.Services.Analytics;

/// <summary>Builds one JSON line: the stream, the time, the kind of record, then its members in order.</summary>
internal sealed class EventLine : IDisposable
{
    private readonly MemoryStream buffer = new();
    private readonly Utf8JsonWriter writer;

    public EventLine(string stream, DateTimeOffset time, string kindName, string kind)
    {
        writer = new Utf8JsonWriter(buffer);
        writer.WriteStartObject();
        writer.WriteString("stream", stream);
        writer.WriteString("time", time.UtcDateTime.ToString("o", CultureInfo.InvariantCulture));
        writer.WriteString(kindName, kind);
    }

    public Utf8JsonWriter Writer => writer;

    public EventLine Add(string name, string? value)
    {
        writer.WriteString(name, value);
        return this;
    }

    public EventLine Add(string name, double value)
    {
        // A NaN or infinite number has no JSON form; write it as text rather than lose the line.
        if (double.IsFinite(value))
        {
            writer.WriteNumber(name, value);
        }
        else
        {
            writer.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }

        return this;
    }

    public EventLine Add(string name, bool value)
    {
        writer.WriteBoolean(name, value);
        return this;
    }

    public string Finish()
    {
        writer.WriteEndObject();
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Dispose()
    {
        writer.Dispose();
        buffer.Dispose();
    }
}
