using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Dwellara.Engine.Logging;

namespace Dwellara.Services.Notifications;

/// <summary>
/// The notifications file: little-endian; a version byte (1), an entry count (int32), then per entry an id flag and
/// id, the title, body, subtitle, group and data texts (7-bit-encoded UTF-8 byte length, then the bytes; absent
/// texts written empty), a badge flag and badge, and the local delivery time in ticks (int64).
/// </summary>
public sealed class DefaultSerializer : IPendingNotificationsSerializer
{
    private const byte Version = 1;

    private readonly ILog? _log;

    public DefaultSerializer(string filename, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        Filename = filename;
        _log = log;
    }

    public string Filename { get; }

    /// <summary>Rewrites the file with the entries that have a delivery time (an empty list gives version and count 0).</summary>
    public void Serialize(IList<PlatformPendingNotification> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        var kept = new List<IGameNotification>(notifications.Count);
        foreach (PlatformPendingNotification pending in notifications)
        {
            // A time is the one thing a saved entry cannot do without.
            if (pending?.Notification.DeliveryTime is not null)
            {
                kept.Add(pending.Notification);
            }
        }
        try
        {
            Write(Encode(kept));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning("#LocalPush# The notifications to reschedule could not be saved: " + ex.Message);
        }
    }

    public IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (!File.Exists(Filename))
        {
            return null;
        }
        try
        {
            using var stream = new MemoryStream(File.ReadAllBytes(Filename), writable: false);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            byte version = reader.ReadByte();
            int count = reader.ReadInt32();
            if (count < 0)
            {
                throw new InvalidDataException("The entry count is negative.");
            }
            var result = new List<IGameNotification>(Math.Min(count, 64));
            for (int i = 0; i < count; i++)
            {
                IGameNotification notification = platform.CreateNotification();
                if (reader.ReadBoolean())
                {
                    notification.Id = reader.ReadInt32();
                }
                notification.Title = reader.ReadString();
                notification.Body = reader.ReadString();
                notification.Subtitle = reader.ReadString();
                notification.Group = reader.ReadString();
                if (version > 0)
                {
                    notification.Data = reader.ReadString();
                }
                if (reader.ReadBoolean())
                {
                    notification.BadgeNumber = reader.ReadInt32();
                }
                notification.DeliveryTime = new DateTime(reader.ReadInt64());
                result.Add(notification);
            }
            return result;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentOutOfRangeException or UnauthorizedAccessException or FormatException)
        {
            _log?.Warning("#LocalPush# The saved notifications in " + Path.GetFileName(Filename) + " are unreadable and are ignored: " + ex.Message);
            return null;
        }
    }

    /// <summary>The file's bytes for these notifications, each of which has a delivery time.</summary>
    public static byte[] Encode(IReadOnlyList<IGameNotification> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(Version);
            writer.Write(notifications.Count);
            foreach (IGameNotification n in notifications)
            {
                writer.Write(n.Id.HasValue);
                if (n.Id is { } id)
                {
                    writer.Write(id);
                }
                writer.Write(n.Title ?? "");
                writer.Write(n.Body ?? "");
                writer.Write(n.Subtitle ?? "");
                writer.Write(n.Group ?? "");
                writer.Write(n.Data ?? "");
                writer.Write(n.BadgeNumber.HasValue);
                if (n.BadgeNumber is { } badge)
                {
                    writer.Write(badge);
                }
                DateTime time = n.DeliveryTime ?? throw new ArgumentException("A saved notification needs a delivery time.", nameof(notifications));
                writer.Write(time.Ticks);
            }
        }
        return stream.ToArray();
    }

    private void Write(byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(Filename));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        // Written aside and moved in, so a crash mid-write never leaves half a file.
        string temp = Filename + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, Filename, overwrite: true);
    }
}
