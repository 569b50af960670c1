using BossBash.Engine.Core;

namespace BossBash.Game.Core;

/// <summary>Marks a scene object (a shop's preview model) with the catalogue id it shows.</summary>
public sealed class ItemID : Behaviour
{
    public int itemID;
}
