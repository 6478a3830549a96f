namespace Korvo.Platform.Services;

/// <summary>A named sound loaded into the audio backend.</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, object handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>The backend's clip object.</summary>
    public object Handle { get; }

    public override string ToString() => Name;
}
