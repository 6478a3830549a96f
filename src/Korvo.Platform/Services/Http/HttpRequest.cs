using System.Collections;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Services;

public enum HttpResultKind
{
    Text,
    Sprite,
}

/// <summary>
/// One GET in flight. Its results appear, and <see cref="IsDone"/> turns true, on the main thread when the host
/// drains its queue. A routine can wait for it with <c>yield return request</c> or by polling <see cref="IsDone"/>.
/// </summary>
public sealed class HttpRequest : IEnumerator
{
    private readonly CancellationTokenSource _abort = new();
    private readonly Action<HttpRequest>? _onDone;

    internal HttpRequest(string url, HttpResultKind kind, Action<HttpRequest>? onDone)
    {
        Url = url;
        Kind = kind;
        _onDone = onDone;
    }

    public string Url { get; }

    public HttpResultKind Kind { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong ("HTTP 404 Not Found", "timed out after 30 s", …).</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => IsDone && Error == null;

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as text (also for an error status); "" until done. Empty for picture requests.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The decoded picture of a successful picture request.</summary>
    public Sprite? Sprite { get; private set; }

    public bool IsAborted => _abort.IsCancellationRequested;

    internal CancellationToken AbortToken => _abort.Token;

    object? IEnumerator.Current => null;

    /// <summary>Abandons the request (main thread): it ends at once with the error "aborted" and no callback runs.</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        _abort.Cancel();
        Error = "aborted";
        IsDone = true;
    }

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset()
    {
    }

    /// <summary>Runs on the main thread.</summary>
    internal void Complete(int status, string text, Sprite? sprite, string? error)
    {
        if (IsDone)
        {
            return; // aborted meanwhile
        }

        StatusCode = status;
        Text = text;
        Sprite = sprite;
        Error = error;
        IsDone = true;
        _onDone?.Invoke(this);
    }
}
