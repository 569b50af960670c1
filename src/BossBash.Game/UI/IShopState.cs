using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>What a shop window shows of its shop: the item on show, its state, and when to refresh.</summary>
public interface IShopState
{
    /// <summary>The catalogue record on show, or null.</summary>
    Item? Shown { get; }

    bool ShownOwned { get; }

    /// <summary>Position of the shown preview and how many there are.</summary>
    int Position { get; }

    int Count { get; }

    event Action? Refreshed;

    event Action? Refused;
}
