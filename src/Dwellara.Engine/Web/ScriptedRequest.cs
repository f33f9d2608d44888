using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Web;

/// <summary>One request the scripted transport received.</summary>
public sealed class ScriptedRequest
{
    internal ScriptedRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>> fields, string body,
        TimeSpan? timeout, int frame, WebOperation operation)
    {
        Method = method;
        Url = url;
        Fields = fields;
        Body = body;
        Timeout = timeout;
        Frame = frame;
        Operation = operation;
    }

    public string Method { get; }
    public string Url { get; }

    /// <summary>The form fields in the order they were given; empty for a GET.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; }

    /// <summary>The URL-encoded body as the desktop transport would send it; empty for a GET.</summary>
    public string Body { get; }

    public TimeSpan? Timeout { get; }

    /// <summary>The engine frame the request was made in.</summary>
    public int Frame { get; }

    public WebOperation Operation { get; }

    /// <summary>The value of the first field with this name.</summary>
    /// <exception cref="KeyNotFoundException">The request has no such field.</exception>
    public string Field(string name)
    {
        foreach (var (key, value) in Fields)
        {
            if (key == name)
                return value;
        }
        throw new KeyNotFoundException($"The request to {Url} has no field \"{name}\".");
    }

    public override string ToString() => $"{Method} {Url}";
}
