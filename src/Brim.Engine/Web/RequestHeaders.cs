namespace Brim.Engine;

/// <summary>The headers set on a web request, checked when set so that a bad one fails at its caller.</summary>
internal sealed class RequestHeaders
{
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    public void Set(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!name.All(IsTokenChar)) throw new ArgumentException($"'{name}' is not a valid header name.", nameof(name));
        // Line breaks would let a value start headers of its own.
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"The value of header '{name}' contains a line break or NUL.", nameof(value));
        _values[name] = value;
    }

    public string? Get(string name) => _values.GetValueOrDefault(name);

    /// <summary>The message with the body and every header; headers of the body (such as Content-Type) go with it.</summary>
    public HttpRequestMessage ApplyTo(HttpRequestMessage message, byte[]? body)
    {
        if (body is not null) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in _values)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static bool IsTokenChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);
}
