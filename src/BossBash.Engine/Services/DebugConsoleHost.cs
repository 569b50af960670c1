namespace BossBash.Engine;

/// <summary>Listens for the console's key and owns its overlay; kept across scene loads.</summary>
internal sealed class DebugConsoleHost : Behaviour
{
    public bool IsOpen { get; private set; }

    protected internal override void OnUpdate()
    {
        if (Input.GetKeyDown(DebugConsole.ToggleKey))
        {
            SetOpen(!IsOpen);
        }
    }

    public void SetOpen(bool open)
    {
        IsOpen = open;
    }

    /// <summary>The list of actions changed.</summary>
    public void Rebuild()
    {
    }
}
