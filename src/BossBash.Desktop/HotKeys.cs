using BossBash.Content.UI;
using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Game.Core;
using BossBash.Game.Goals;

namespace BossBash.Desktop;

/// <summary>
/// Keys that work on every screen: M mutes and unmutes all sound, G saves the last knockout as an animation, F12 asks the window for a screenshot. Read
/// from the engine's input after each frame, so scripted key presses count too.
/// </summary>
public static class HotKeys
{
    private static bool _screenshotWanted;

    public static void AfterFrame()
    {
        if (Input.GetKeyDown(Key.M))
        {
            PlayerSettings.SetMuted(!AudioListener.Mute);
            Log.Info(AudioListener.Mute ? "Sound muted." : "Sound on.");
            Toast.Show(AudioListener.Mute ? "SOUND OFF  (M)" : "SOUND ON");
        }
        if (Input.GetKeyDown(Key.G))
        {
            KnockoutShare.Request();
        }
        if (Input.GetKeyDown(Key.F12))
        {
            if (BossBash.Engine.Rendering.Display.HasWindow)
            {
                _screenshotWanted = true;
            }
            else
            {
                Log.Info("Screenshot: there is no window to take one of in a headless run.");
            }
        }
    }

    /// <summary>True once per F12 press; the window host takes the picture.</summary>
    public static bool TakeScreenshotRequest()
    {
        var wanted = _screenshotWanted;
        _screenshotWanted = false;
        return wanted;
    }
}
