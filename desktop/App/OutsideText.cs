using System.Globalization;
using System.Text;

namespace Desktop.App;

/// <summary>Text that comes from outside the game (options, scripts, the settings file): read with a size cap,
/// and made safe to echo in a message.</summary>
public static class OutsideText
{
    /// <summary>The text with control characters shown as \xNN or \uNNNN, so an echoed value can neither move the
    /// terminal's cursor nor forge a line of the log; longer than max it is cut with "...".</summary>
    public static string Printable(string s, int max = 400)
    {
        var sb = new StringBuilder(Math.Min(s.Length, max) + 8);
        foreach (char c in s)
        {
            if (sb.Length >= max) { sb.Append("..."); break; }
            if (c < 0x20 || c == 0x7f) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else if ((c >= 0x80 && c <= 0x9f) || c is '\u2028' or '\u2029' || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069'))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Reads a text file of at most maxBytes; a bigger one (or an endless device such as /dev/zero) is refused.</summary>
    /// <exception cref="IOException">The file is bigger than maxBytes, or cannot be read.</exception>
    public static string ReadCapped(string path, int maxBytes)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[maxBytes + 1];
        int n = 0;
        while (n < buffer.Length)
        {
            int got = f.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        if (n > maxBytes) throw new IOException($"it is larger than {maxBytes / 1024} KB");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, n), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
