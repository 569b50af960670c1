using BossBash.Engine.Core;


namespace BossBash.Game.Levels;

/// <summary>A marker on a level's camera rig; it has no settings and does nothing.</summary>
public sealed class CameraManager : Behaviour
{
}
