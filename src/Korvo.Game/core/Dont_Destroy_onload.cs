using Korvo.Platform.Behaviours;
using Korvo.Platform.Screens;

namespace Korvo.Game.Core;

/// <summary>Keeps its object across screen loads; only the first instance does, a later one does nothing.</summary>
public sealed class Dont_Destroy_onload : Behaviour
{
    protected override void Awake() => PersistentSingleton<Dont_Destroy_onload>.Claim(this);
}
