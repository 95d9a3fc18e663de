using System.Text;
using System.Text.Json.Nodes;

namespace Lua.Debugging;

/// <summary>
/// Messages of the Debug Adapter Protocol over one stream: each a header "Content-Length: N", an empty line, then
/// N bytes of JSON. Reading is for one thread; sending may come from any, one message at a time.
/// </summary>
internal sealed class DapConnection(Stream stream) : IDisposable
{
    /// <summary>The largest message read; a peer sending more is not one to trust.</summary>
    public const int MaxMessageBytes = 16 * 1024 * 1024;

    private readonly Lock _sending = new();
    private int _sequence;

    /// <summary>The next message, or null once the peer has closed the stream.</summary>
    /// <exception cref="InvalidDataException">The peer sent something that is not a protocol message.</exception>
    public JsonObject? Read()
    {
        var length = -1;
        while (true)
        {
            var line = ReadHeaderLine();
            if (line is null)
            {
                return null;
            }

            if (line.Length == 0)
            {
                break;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(line[(colon + 1)..].Trim(), out length) || length < 0 || length > MaxMessageBytes)
                {
                    throw new InvalidDataException($"A message header names a length the debugger does not take: '{line}'.");
                }
            }
        }

        if (length < 0)
        {
            throw new InvalidDataException("A message came without its Content-Length header.");
        }

        var body = new byte[length];
        stream.ReadExactly(body);
        return JsonNode.Parse(body) as JsonObject ?? throw new InvalidDataException("A message's body is not a JSON object.");
    }

    /// <summary>Sends a message, numbering it.</summary>
    public void Send(JsonObject message)
    {
        lock (_sending)
        {
            message["seq"] = ++_sequence;
            var body = Encoding.UTF8.GetBytes(message.ToJsonString());
            var header = Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n");
            stream.Write(header);
            stream.Write(body);
            stream.Flush();
        }
    }

    public void Dispose() => stream.Dispose();

    private string? ReadHeaderLine()
    {
        var line = new StringBuilder();
        while (true)
        {
            var b = stream.ReadByte();
            if (b < 0)
            {
                return line.Length == 0 ? null : throw new InvalidDataException("The stream ended inside a message header.");
            }

            if (b == '\n')
            {
                return line.ToString().TrimEnd('\r');
            }

            if (line.Length > 1024)
            {
                throw new InvalidDataException("A message header line is longer than any the protocol has.");
            }

            line.Append((char)b);
        }
    }
}
