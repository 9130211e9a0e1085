/*
 * Turns option text into checked numbers and tests whether a data folder is usable. The parser
 * methods are factories: CommandLine calls them as its option fields are set up, and the functions
 * they return run during parsing. A bad value is recorded on the ArgumentResult, where
 * CommandLine.Run finds it.
 */
using System.CommandLine.Parsing;
using System.Globalization;

namespace Game.App;

/// <summary>
/// Numbers on the command line, read the same on every machine (a point for decimals, never a
/// thousands separator), with errors that say what the option takes in plain words.
/// </summary>
static class OptionParsers
{
    public static Func<ArgumentResult, int> Positive(string option, string example) => r =>
    {
        var text = Token(r);
        // The sign is allowed so that "-3" parses and gets the more exact "must be positive"
        // message; "1,000" and "2.5" fail here.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return Error(r, $"{option} takes a whole number, such as {example}; '{text}' is not one", 0);
        return n > 0 ? n : Error(r, $"{option} must be positive; it was {n}", 0);
    };

    public static Func<ArgumentResult, float> Seconds(string option) => r =>
    {
        var text = Token(r);
        // Text such as "1e99" parses to infinity, hence the finite test; "1e-3" is accepted.
        if (!float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var s)
            || !float.IsFinite(s))
            return Error(r, $"{option} takes a number of seconds, such as 0.02; '{text}' is not one", 0f);
        return s > 0f ? s : Error(r, $"{option} must be a positive number of seconds; it was {text}", 0f);
    };

    public static Func<ArgumentResult, long> Whole(string option) => r =>
    {
        var text = Token(r);
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : Error(r, $"{option} takes a whole number, such as 42; '{text}' is not one", 0L);
    };

    static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>
    /// The returned value only satisfies the parser's signature, because the added error stops the
    /// run before it is used.
    /// </summary>
    static T Error<T>(ArgumentResult r, string message, T value)
    {
        r.AddError(message);
        return value;
    }
}

/// <summary>Whether a data folder can hold the game's files, said in one line when it cannot.</summary>
static class DataFolderCheck
{
    /// <summary>
    /// Returns null when the folder can be used.
    /// </summary>
    public static string? Problem(string path, string what)
    {
        try
        {
            if (File.Exists(path)) return $"{what} '{path}' is a file, not a folder";
            // Climbs to the nearest existing folder, so a file in the way is named in the message.
            for (var up = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (Directory.Exists(up)) break;
                if (File.Exists(up)) return $"{what} '{path}' cannot be made: '{up}' is a file, not a folder";
            }
            Directory.CreateDirectory(path);
            // CreateDirectory succeeds on an existing read-only folder, so only a real write
            // proves access.
            var probe = Path.Combine(path, ".write-check");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"{what} '{path}' cannot be used: {ex.Message}";
        }
    }
}
