using BossBash.Engine.Inputs;


namespace BossBash.Desktop.Script;

/// <summary>Key names a script may use: the engine's key names (any case), plus digits and a few common spellings.</summary>
public static class KeyNames
{
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        // Letters and digits only: the enum parser would read "Escape,Enter" or " 7" as a key.
        if (string.IsNullOrEmpty(name) || !name.All(char.IsAsciiLetterOrDigit)) return false;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }
        switch (name.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": key = Key.LeftShift; return true;
            case "ctrl" or "control": key = Key.LeftControl; return true;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key)
            && !int.TryParse(name, out _);
    }

    /// <summary>Throws a <see cref="ScriptException"/> naming the line of the first unknown key.</summary>
    public static void Validate(InputScript script, string sourceName)
    {
        foreach (ScriptAction a in script.Actions)
        {
            if (a.Kind == ScriptActionKind.Key && !TryParse(a.Name!, out _))
            {
                throw new ScriptException($"{sourceName}:{a.Line}: unknown key '{a.Name}'", a.Line);
            }
        }
    }
}
