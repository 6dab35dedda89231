/*
 * Turns sprite text into pixel buffers in one pass over the lines, with the parser's state held in
 * locals of Parse. Each line is blank, a comment, a directive or a pixel row; rows fill the open
 * frame, and a blank line, a new 'anim' or the end of the text closes it. CloseFrame and
 * CloseAnimation move finished work into the lists from which the asset is built. 'size' has to
 * come before the first 'anim' and the first row, because it sets the buffer size and the row
 * checks.
 */
using System.Globalization;

namespace Ringbow.Platform.Resources;

/// <summary>
/// Parses the text sprite format (see Assets/README.md in the game project) into a
/// <see cref="SpriteAsset"/>. Every fault throws <see cref="FormatException"/> naming the
/// file and the line.
/// </summary>
public static class SpriteParser
{
    public static SpriteAsset Parse(string path, string text, Palette palette)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(palette);

        // Used only in fault messages; the asset receives the path as it was passed in.
        string source = path.EndsWith(".txt", StringComparison.Ordinal) ? path : path + ".txt";
        var lines = text.Split('\n');

        int width = 0, height = 0, pivotX = 0, pivotY = 0;
        bool hasSize = false, hasPivot = false;
        var animations = new List<SpriteAnimation>();

        // Null means no animation is open; CloseAnimation relies on this to do nothing before the
        // first 'anim'.
        string? animName = null;
        float animFps = 0;
        int animLine = 0;
        var frames = new List<SpriteFrame>();
        byte[]? frame = null;
        int frameRows = 0, frameLine = 0;

        // Does nothing when no frame is open, so several blank lines in a row are harmless. A
        // short frame is reported at its first row, not at the line that closed it.
        void CloseFrame()
        {
            if (frame is null)
                return;
            if (frameRows != height)
                throw Fault(source, frameLine, $"frame has {frameRows} rows, expected {height}");
            frames.Add(new SpriteFrame(frame));
            frame = null;
        }

        // Closes the pending frame first so that it counts towards this animation. The frames are
        // copied to an array before the shared list is cleared for the next one.
        void CloseAnimation()
        {
            CloseFrame();
            if (animName is null)
                return;
            if (frames.Count == 0)
                throw Fault(source, animLine, $"animation '{animName}' has no frames");
            animations.Add(new SpriteAnimation(animName, animFps, frames.ToArray()));
            frames.Clear();
            animName = null;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            // Also drops the '\r' of Windows line ends, which would otherwise make a pixel row
            // look like a directive. Leading whitespace stays.
            string line = lines[i].TrimEnd();

            if (line.Length == 0)
            {
                CloseFrame();
                continue;
            }
            // Only a '#' in the first column skips the line, so a pixel row cannot start with one.
            // The open frame stays open across it.
            if (line[0] == '#')
                continue;

            // Whitespace left inside the line is what marks a directive; a line without any is
            // taken as pixels, even a bare word such as 'size'.
            if (line.Any(char.IsWhiteSpace))
            {
                int hash = line.IndexOf('#');
                var parts = (hash >= 0 ? line[..hash] : line)
                    .Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                switch (parts[0])
                {
                    case "size":
                        if (hasSize)
                            throw Fault(source, lineNo, "'size' given twice");
                        (width, height) = ReadPair(source, lineNo, parts, minimum: 1);
                        hasSize = true;
                        // Defaults to the middle of row 0, rounded down: width 5 gives (2, 0). A
                        // 'pivot' given before 'size' is kept.
                        if (!hasPivot)
                            (pivotX, pivotY) = (width / 2, 0);
                        break;
                    case "pivot":
                        // Both tests are needed, since an animation joins the list only once it is
                        // closed.
                        if (animations.Count > 0 || animName is not null)
                            throw Fault(source, lineNo, "'pivot' must come before the first 'anim'");
                        (pivotX, pivotY) = ReadPair(source, lineNo, parts, minimum: int.MinValue);
                        hasPivot = true;
                        break;
                    case "anim":
                        if (!hasSize)
                            throw Fault(source, lineNo, "missing 'size' before the first 'anim'");
                        // Must run before the new header is read: the closing animation still
                        // needs the old animFps, which TryParse overwrites, and its name must be
                        // in the list for the duplicate check.
                        CloseAnimation();
                        if (parts.Length != 3)
                            throw Fault(source, lineNo, "expected 'anim NAME FPS'");
                        if (animations.Any(a => a.Name == parts[1]))
                            throw Fault(source, lineNo, $"animation '{parts[1]}' is defined twice");
                        // TryParse accepts 'NaN' and 'Infinity', hence the separate finite test.
                        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out animFps)
                            || !float.IsFinite(animFps) || animFps <= 0)
                            throw Fault(source, lineNo, $"'{parts[2]}' is not a positive frame rate");
                        animName = parts[1];
                        animLine = lineNo;
                        break;
                    default:
                        throw Fault(source, lineNo, $"unknown directive '{parts[0]}' (rows may not contain spaces)");
                }
                continue;
            }

            // A pixel row.
            if (!hasSize)
                throw Fault(source, lineNo, "missing 'size' before the first row");
            if (animName is null)
                throw Fault(source, lineNo, "row outside any 'anim'");
            if (line.Length != width)
                throw Fault(source, lineNo, $"row has {line.Length} characters, expected {width}");
            if (frame is null)
            {
                // A new array per frame, because the previous one was handed to its SpriteFrame.
                frame = new byte[width * height * 4];
                frameRows = 0;
                frameLine = lineNo;
            }
            // A full frame stays open until something closes it, so the next row without a blank
            // line between lands here.
            if (frameRows == height)
                throw Fault(source, lineNo, $"frame has more than {height} rows (missing blank line between frames?)");

            // Byte offset of the row at four bytes per pixel: with width 3, the second row starts
            // at 1 * 3 * 4 = 12.
            int o = frameRows * width * 4;
            for (int x = 0; x < width; x++, o += 4)
            {
                if (!palette.TryGetColor(line[x], out var c))
                    throw Fault(source, lineNo, $"unknown palette character '{line[x]}' at column {x + 1}");
                frame[o] = c.R;
                frame[o + 1] = c.G;
                frame[o + 2] = c.B;
                frame[o + 3] = c.A;
            }
            frameRows++;
        }

        // The text need not end in a blank line; this closes whatever is still open.
        CloseAnimation();
        int lastLine = Math.Max(1, Array.FindLastIndex(lines, l => l.Trim().Length > 0) + 1);
        if (!hasSize)
            throw Fault(source, lastLine, "missing 'size'");
        if (animations.Count == 0)
            throw Fault(source, lastLine, "no animation");

        return new SpriteAsset(path, width, height, pivotX, pivotY, animations);
    }

    /// <summary>
    /// Reads the two numbers after a directive, with a sign allowed but no decimals. Passing
    /// int.MinValue as the minimum turns the lower bound off, so a pivot may lie outside the
    /// sprite.
    /// </summary>
    private static (int, int) ReadPair(string source, int line, string[] parts, int minimum)
    {
        if (parts.Length != 3
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int b)
            || a < minimum || b < minimum)
            throw Fault(source, line, $"expected '{parts[0]} X Y' with whole numbers");
        return (a, b);
    }

    private static FormatException Fault(string source, int line, string message) =>
        new($"{source}, line {line}: {message}");
}
