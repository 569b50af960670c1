using System.ComponentModel;

namespace BossBash.Game.Core;

/// <summary>Testing actions offered by the debug console as buttons.</summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public static DebugOptions Current { get; } = new();

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Wipes the store only; what is in memory is saved again by the next save.</summary>
    public void ClearAllSaves()
    {
        Log.Info("Clearing all saves");
        Prefs.DeleteAll();
    }

    public void AddMoney100k() => BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, 100_000);

    public void AddMoney10k() => BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, 10_000);

    /// <summary>Tells the console that a property changed (the game's actions change none).</summary>
    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
}
