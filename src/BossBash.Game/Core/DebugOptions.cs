using System.ComponentModel;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;

namespace BossBash.Game.Core;

/// <summary>Testing actions offered by the debug console as buttons.</summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    /// <summary>Real seconds a first ClearAllSaves waits for the second that confirms it.</summary>
    public const float ConfirmSeconds = 5f;

    public static DebugOptions Current { get; } = new();

    /// <summary>
    /// The debug console (F1) and the result-window key (E) exist only for testing: a host turns them on with its
    /// debug option; players never see them.
    /// </summary>
    public static bool Enabled { get => EngineState.Current.Local<Switch>().On; set => EngineState.Current.Local<Switch>().On = value; }

    // Per loop, so one game's (or test's) choice never leaks into another's.
    private sealed class Switch
    {
        public bool On;
    }

    private double _armedAt = double.NegativeInfinity;

    // The game the first call came from: a fresh start's clock begins at 0 again and must not confirm it.
    private EngineLoop? _armedIn;

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>
    /// The first call asks for confirmation; a second within <see cref="ConfirmSeconds"/> wipes the store and puts
    /// what the game shows back to a fresh start (no cash, the first weapon and map), so the next save cannot
    /// write the old progress back.
    /// </summary>
    public void ClearAllSaves()
    {
        var now = Time.UnscaledTimeDouble;
        if (!ReferenceEquals(_armedIn, EngineLoop.Current) || now - _armedAt > ConfirmSeconds)
        {
            _armedAt = now;
            _armedIn = EngineLoop.Current;
            Log.Info($"ClearAllSaves: this wipes every save. Run it again within {ConfirmSeconds:0} s to confirm.");
            return;
        }
        _armedAt = double.NegativeInfinity;
        _armedIn = null;
        Log.Info("Clearing all saves");
        Prefs.DeleteAll();
        BossGame.moneyCount = 0;
        BossGame.moneyEearn = 0;
        BossGame.falls = 0;
        BossGame.lethalFalls = 0;
        BossGame.currentWeaponID = 0;
        if (GameCore.instance is { IsDestroyed: false } core)
        {
            core.moneyAmount = 0;
        }
        Inventory.Live?.ResetToDefaults();
    }

    public void AddMoney100k() => BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, 100_000);

    public void AddMoney10k() => BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, 10_000);

    /// <summary>Tells the console that a property changed (the game's actions change none).</summary>
    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
}
