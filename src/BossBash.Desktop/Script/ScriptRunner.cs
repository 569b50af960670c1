/*
 * Walks a script's action list once with a forward-only cursor, turning each due action into one
 * call on the target. Session.RunFrame calls Advance before the engine frame, passing the time
 * that frame will end at, so the frame's input sampling sees the injected input.
 */
namespace BossBash.Desktop.Script;

/// <summary>Plays a script against a target: each action fires on the first frame whose unscaled time reaches it.</summary>
public sealed class ScriptRunner(InputScript script)
{
    /// <summary>
    /// Index of the first action not yet fired; it only grows, so replaying a script takes a new
    /// runner.
    /// </summary>
    private int _next;

    public bool Finished => _next >= script.Actions.Count;

    /// <summary>Fires, in order, every action due at <paramref name="unscaledTime"/>; returns how many fired.</summary>
    public int Advance(double unscaledTime, IScriptTarget target)
    {
        int fired = 0;
        var actions = script.Actions;
        // Stops at the first action not yet due, so the list must be in time order: with times
        // 0.5, 0.5 and 2, a call at 1 fires two.
        while (_next < actions.Count && actions[_next].Time <= unscaledTime)
        {
            // The cursor moves before the call, so an action whose target call throws is not fired
            // again.
            ScriptAction a = actions[_next++];
            switch (a.Kind)
            {
                case ScriptActionKind.Tap:
                    target.TapAt(a.X, a.Y);
                    break;
                case ScriptActionKind.TapBoss:
                    target.TapBoss();
                    break;
                case ScriptActionKind.Key:
                    target.PressKey(a.Name!);
                    break;
                case ScriptActionKind.Click:
                    target.Click(a.Name!);
                    break;
                case ScriptActionKind.Drag:
                    target.Drag(a.Name!, a.X);
                    break;
                case ScriptActionKind.DragBoss:
                    target.DragBoss(a.X, a.Y, From(a.Name));
                    break;
                case ScriptActionKind.Orbit:
                    target.Orbit(a.X, a.Y);
                    break;
                case ScriptActionKind.Point:
                    target.PointAt(a.X, a.Y);
                    break;
                case ScriptActionKind.PointBoss:
                    target.PointBoss();
                    break;
                case ScriptActionKind.PlaceBoss:
                    // The third coordinate travels as text in Name; invariant culture keeps "1.5"
                    // readable under any system locale.
                    target.PlaceBoss(new System.Numerics.Vector3(a.X, a.Y, float.Parse(a.Name!, System.Globalization.CultureInfo.InvariantCulture)));
                    break;
            }
            fired++;
        }
        return fired;
    }

    /// <summary>
    /// Splits "x y" at its first space, so "3 4.5" gives (3, 4.5); null stays null, and text
    /// without a space throws.
    /// </summary>
    private static System.Numerics.Vector2? From(string? point)
    {
        if (point is null) return null;
        int space = point.IndexOf(' ', StringComparison.Ordinal);
        return new System.Numerics.Vector2(
            float.Parse(point.AsSpan(0, space), System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(point.AsSpan(space + 1), System.Globalization.CultureInfo.InvariantCulture));
    }
}
