/*
 * Turns the parser's event stream into a tree of scalar, sequence and mapping nodes, each carrying
 * its line and column. Read first refuses oversized text and tab indentation, then keeps a stack
 * of open collections with a parallel stack of pending keys, while Attach hangs every new node on
 * the innermost open collection. Problems go to the caller's error list instead of being thrown,
 * except for running out of memory.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Engine.Content.Yaml;

/// <summary>
/// Reads one content file into plain nodes. Anchors, aliases, tags and several documents are
/// refused: content is data, and nothing in it may steer how it is read.
/// </summary>
public static class YamlReader
{
    /// <summary>Deeper nesting than this is refused before it can exhaust the stack.</summary>
    public const int MaxDepth = 64;
    /// <summary>
    /// Compared with the string's length, so it counts characters; a text of exactly this length is
    /// still read.
    /// </summary>
    public const int MaxLength = 16 * 1024 * 1024;

    /// <summary>Reads a few lines of every kind content uses, so the code that reads them is loaded.</summary>
    public static void WarmUp() =>
        Read("name: a\nposition: [1, 2.5, -3]\nfields: {x: \"y\", z: 'w'}\nchildren:\n  - name: b\n    active: false\n", "(warm-up)", new ContentErrors());

    /// <summary>
    /// Null means the file was refused, or that it holds no node at all, which adds no error.
    /// Duplicate and non-scalar keys are reported but still yield a tree, so a non-null result does
    /// not prove the file is free of errors; look at the error list too.
    /// </summary>
    public static YamlNode? Read(string text, string file, ContentErrors errors)
    {
        if (text.Length > MaxLength)
        {
            errors.Add(file, 1, 1, $"file is larger than {MaxLength / (1024 * 1024)} MB");
            return null;
        }
        if (TabIndents(text, file, errors)) return null;
        // Declared outside the try so the general catch can report the start of the last event
        // reached.
        int line = 1, column = 1;
        try
        {
            var parser = new Parser(new StringReader(text));
            var stack = new Stack<YamlNode>();
            // Moves in step with the node stack, one slot per open collection. In a mapping, null
            // means the next node is a key, otherwise the slot holds the key awaiting its value;
            // in a sequence it stays null.
            var pendingKey = new Stack<YamlScalar?>();
            YamlNode? root = null;
            int documents = 0;
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                line = (int)ev.Start.Line;
                column = (int)ev.Start.Column;
                switch (ev)
                {
                    // The counter only rises on a document start, so the first passes and the
                    // second is refused.
                    case DocumentStart when ++documents > 1:
                        errors.Add(file, line, column, "a content file holds one document only");
                        return null;
                    case AnchorAlias:
                        errors.Add(file, line, column, "aliases (*name) are not supported in content files");
                        return null;
                    case NodeEvent { Anchor.IsEmpty: false }:
                        errors.Add(file, line, column, "anchors (&name) are not supported in content files");
                        return null;
                    case NodeEvent { Tag.IsEmpty: false } ne when !IsPlainTag(ne):
                        errors.Add(file, line, column, "tags (!name) are not supported in content files");
                        return null;
                }
                YamlNode? made = null;
                switch (ev)
                {
                    case Scalar s:
                        made = new YamlScalar(s.Value, s.Style == ScalarStyle.Plain, line, column);
                        break;
                    case SequenceStart:
                        made = new YamlSequence(line, column);
                        break;
                    case MappingStart:
                        made = new YamlMapping(line, column);
                        break;
                    case SequenceEnd or MappingEnd:
                        var done = stack.Pop();
                        pendingKey.Pop();
                        // The collection was already attached to its parent when it opened, so
                        // only the outermost one needs recording here.
                        if (stack.Count == 0) root = done;
                        continue;
                    default:
                        continue;
                }
                // Scalars count too: inside 64 open collections even a plain value is refused.
                if (stack.Count >= MaxDepth)
                {
                    errors.Add(file, line, column, $"values are nested more than {MaxDepth} levels deep");
                    return null;
                }
                if (stack.Count == 0)
                {
                    if (made is YamlScalar) root = made;
                }
                else Attach(stack.Peek(), pendingKey, made, file, errors);
                if (made is YamlSequence or YamlMapping)
                {
                    // Pushed even if Attach dropped the node, so that its children and its end
                    // event still find a matching entry.
                    stack.Push(made);
                    pendingKey.Push(null);
                }
            }
            return root;
        }
        catch (YamlException ex)
        {
            errors.Add(file, (int)ex.Start.Line, (int)ex.Start.Column, "YAML syntax: " + Plain(ex.Message));
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the scanner gives up on some broken input without a located syntax error
            errors.Add(file, line, column, "YAML syntax: the file cannot be read past this point");
            return null;
        }
    }

    // the parser reports a tab in the indentation at the value before it, often lines away;
    // every such line is named here instead
    static bool TabIndents(string text, string file, ContentErrors errors)
    {
        // Scanning goes on after a hit, so one pass reports every offending line, each at its
        // first tab: two spaces and then a tab gives column 3.
        bool found = false;
        int line = 1;
        for (int i = 0; i < text.Length; line++)
        {
            int column = 1;
            while (i < text.Length && text[i] is ' ' or '\t')
            {
                if (text[i] == '\t')
                {
                    errors.Add(file, line, column, "a tab is used for indentation: indent with spaces");
                    found = true;
                    break;
                }
                i++;
                column++;
            }
            while (i < text.Length && text[i] != '\n') i++;
            // Steps over the newline; on a last line without one it passes the end, which also
            // stops the loop.
            i++;
        }
        return found;
    }

    static bool IsPlainTag(NodeEvent ev) => ev.Tag.Value is "?" or "!";

    /// <summary>
    /// For a mapping, nodes arrive alternately as key and value, and the pending slot tells which
    /// one this is. Each path pops that slot once and pushes it once, keeping both stacks the same
    /// height.
    /// </summary>
    static void Attach(YamlNode parent, Stack<YamlScalar?> pendingKey, YamlNode node, string file, ContentErrors errors)
    {
        if (parent is YamlSequence seq)
        {
            seq.Items.Add(node);
            return;
        }
        var map = (YamlMapping)parent;
        var key = pendingKey.Pop();
        if (key is null)
        {
            if (node is YamlScalar k)
            {
                pendingKey.Push(k);
                return;
            }
            // complex keys: keep the structure so the value is consumed, report once
            errors.Add(file, node.Line, node.Column, "a key must be a plain name");
            // The marker takes the key's place so the next node is still consumed as its value,
            // then dropped; with a null here that value would be read as a key.
            pendingKey.Push(new YamlScalar("\0invalid", true, node.Line, node.Column));
            return;
        }
        pendingKey.Push(null);
        if (key.Value == "\0invalid") return;
        // Keys are compared by text alone, so a quoted and an unquoted spelling clash. The first
        // value stays and the later one is left out of the tree.
        foreach (var e in map.Entries)
        {
            if (e.Key.Value != key.Value) continue;
            errors.Add(file, key.Line, key.Column, $"'{key.Value}' is set twice in this mapping (first at line {e.Key.Line})");
            return;
        }
        map.Entries.Add(new KeyValuePair<YamlScalar, YamlNode>(key, node));
    }

    static string Plain(string message)
    {
        // YamlDotNet prefixes its own "(Line: x, Col: y, Idx: z) - (...)" position; ours is already in front
        int dash = message.IndexOf("): ", StringComparison.Ordinal);
        // Skips the three characters of the match and keeps the rest; a message without that
        // prefix passes unchanged.
        return dash >= 0 ? message[(dash + 3)..] : message;
    }
}
