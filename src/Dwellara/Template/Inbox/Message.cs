using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Localisation;
using Dwellara.Kernel.Utils;
using Dwellara.Data.Models;

namespace Dwellara.Template.Inbox;

/// <summary>One server-made message of the inbox.</summary>
public class Message
{
    public string? id;
    public string? from;

    /// <summary>A <see cref="MessageType"/> name.</summary>
    public string? type;

    public TextType? title;

    /// <summary>Server seconds after which the message is gone.</summary>
    public int expiration;

    public BodyType? body;
    public string? gacha;

    /// <summary>The message kind; an unknown or missing name is logged and gives NONE.</summary>
    public MessageType GetType(ILog log) => EnumBaseType.Parse<MessageType>(type ?? "", log);

    /// <summary>The kinds of messages.</summary>
    public sealed class MessageType : EnumBaseType
    {
        public static readonly MessageType NONE = new("NONE");
        public static readonly MessageType MESSAGE = new("MESSAGE");
        public static readonly MessageType REWARDS = new("REWARDS");
        public static readonly MessageType GACHA = new("GACHA");
        public static readonly MessageType FRIEND_REQUEST = new("FRIEND_REQUEST");
        public static readonly MessageType MESSAGE_FROM = new("MESSAGE_FROM");

        private MessageType(string name)
            : base(name)
        {
        }

        public override EnumBaseType GetDefaultValue() => NONE;
    }
}

/// <summary>A message's body: its text, the prizes it carries and free extra values.</summary>
public class BodyType
{
    public TextType? text;
    public GachaPrizesModel[]? loot;
    public Dictionary<string, string> extra = new();
}

/// <summary>A text to show: a localisation key (sheet/key, or a key of the "MESSAGES" sheet) or texts per language.</summary>
public class TextType
{
    public const string DefaultSheet = "MESSAGES";

    public bool translate;
    public string? key;
    public Dictionary<string, string> translations = new();

    public string GetText(ILocalization localization, ILog log)
    {
        if (!translate)
        {
            // A message without a text for the current language shows nothing rather than failing.
            return translations.TryGetValue(localization.CurrentLanguage, out var text) ? text ?? "" : "";
        }

        if (string.IsNullOrEmpty(key))
        {
            log.Warning("#InBox# The translation key of the title is empty or null, but the 'translate' field is set to true.");
            return "";
        }

        var parts = key.Split('/');
        return parts.Length == 1 ? localization.Get(key, DefaultSheet) : localization.Get(parts[1], parts[0]);
    }
}
