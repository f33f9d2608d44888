/*
 * Renders a log entry as its prefix, bracketed level and text, adding an indented stack trace for
 * exceptions only.
 */
using System.Text;

namespace Dwellara.Engine.Logging;

/// <summary>How the console and file sinks write a line.</summary>
internal static class LogLineFormat
{
    public static string Of(LogEntry entry, string prefix = "")
    {
        var line = new StringBuilder(prefix).Append('[').Append(entry.Level).Append("] ").Append(entry.Text);
        if (entry.Level == LogLevel.Exception && entry.StackTrace.Length > 0)
        {
            foreach (string frame in entry.StackTrace.Split('\n'))
            {
                // Splitting at LF leaves a CR on CRLF traces, so it is trimmed here.
                line.Append('\n').Append("    ").Append(frame.TrimEnd('\r'));
            }
        }
        return line.ToString();
    }
}
