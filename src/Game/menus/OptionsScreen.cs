using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The options, opened from the main menu's settings and from the battle's pause panel: the sound and music
/// switches (the same ones as the settings panel's and the battle's, so all of them always agree), music and effects
/// volumes, the window's mode and size, the battle screen's scale, the side markers and their colour-blind-safe
/// colours, following the front, the camera shake, the keys of the battle and the save and log folders. Every change
/// is stored at once (<see cref="Preferences"/>) and takes effect at once. While it shows it has the keyboard:
/// Escape closes it, or, while a key is being bound, keeps the old key.
/// </summary>
public sealed class OptionsScreen : Component
{
    public const string CanvasName = "OptionsCanvas";
    public const string PanelName = "PanelOptions";
    public const int SortingOrder = 60;

    public static IReadOnlyList<string> PageNames { get; } = ["GENERAL", "BATTLE", "KEYS"];

    /// <summary>Window sizes offered when the window cannot tell what fits (headless).</summary>
    public static IReadOnlyList<(int Width, int Height)> CommonSizes { get; } =
        [(1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    public const string DefaultWindowSizeText = "1280 × 720";

    // Set in the scene.
    public SceneObject? panel;

    /// <summary>The panel the options were opened from (the settings, the pause panel's window): hidden while they
    /// show, so nothing shows through, and shown again when they close.</summary>
    public SceneObject? openedFrom;

    /// <summary>The settings panel's sound and music switches, where the menus have them.</summary>
    public SoundControl? soundControl;
    public SceneObject?[] pages = [];
    public Button?[] tabs = [];
    public Button? soundSwitch;
    public Button? musicSwitch;
    public Slider? musicVolume;
    public Slider? effectsVolume;
    public Text? musicVolumeText;
    public Text? effectsVolumeText;
    public Text? windowModeText;
    public Button? windowModeLess;
    public Button? windowModeMore;
    public Text? windowSizeText;
    public Button? windowSizeLess;
    public Button? windowSizeMore;
    public Text? uiScaleText;
    public Button? sideMarkersSwitch;
    public Button? safeColoursSwitch;
    public Button? followFrontSwitch;
    public Button? shakeSwitch;
    public Text? saveFolderText;
    public Text? logFolderText;
    public Button? openSaveFolder;
    public Button? openLogFolder;
    public Text? keyHint;

    /// <summary>The key buttons by action and slot (0 or 1).</summary>
    public Button?[,] keyButtons = new Button?[0, 2];

    private KeyBindings bindings = KeyBindings.Default;
    private (PlayAction Action, int Slot)? capturing;
    private int page;
    private bool filling;

    public const string KeyHintText = "Click a key to change it. Escape closes the options.";

    /// <summary>Whether an options screen shows on <paramref name="host"/>.</summary>
    public static bool IsOpen(Host host) => GameSession.Of(host).openOptions is { } o && o.IsShowing;

    /// <summary>Whether the keyboard belongs to the options now: they show, or they took this frame's key (the
    /// Escape that closed them must not also pause the battle or leave the menu).</summary>
    public static bool HoldsKeys(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var session = GameSession.Of(host);
        return IsOpen(host) || session.keyboardTakenFrame == host.Time.FrameCount;
    }

    public bool IsShowing => panel.IsAlive() && panel.ActiveInHierarchy;

    /// <summary>The page showing (0 general, 1 battle, 2 keys).</summary>
    public int Page => page;

    /// <summary>The key being waited for, if any.</summary>
    public (PlayAction Action, int Slot)? Capturing => capturing;

    public KeyBindings Bindings => bindings;

    public void Open()
    {
        if (!panel.IsAlive())
        {
            return;
        }

        GameSession.Of(Host).openOptions = this;
        bindings = KeyBindings.Load(Host.Store, Log.Warning);
        capturing = null;
        openedFrom.OrNone()?.SetActive(false);
        panel.SetActive(true);
        ShowPage(0);
        Fill();
    }

    public void Close()
    {
        capturing = null;
        if (IsShowing)
        {
            openedFrom.OrNone()?.SetActive(true);
        }

        panel.OrNone()?.SetActive(false);
        var session = GameSession.Of(Host);
        if (session.openOptions == this)
        {
            session.openOptions = null;
        }

        session.keyboardTakenFrame = Time.FrameCount;
        Changed();
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        capturing = null;
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].OrNone()?.SetActive(i == page);
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].IsAlive() && MenuKit.LabelOf(tabs[i]!) is { } label)
            {
                label.Color = i == page ? Palette.Accent : Palette.Text;
            }
        }

        FillKeys();
    }

    public void ShowGeneral() => ShowPage(0);

    public void ShowBattle() => ShowPage(1);

    public void ShowKeys() => ShowPage(2);

    protected override void OnFrame()
    {
        if (!IsShowing)
        {
            return;
        }

        var input = Host.Input;
        if (capturing is { } wanted)
        {
            var key = input.FirstKeyDown;
            if (key == Key.None)
            {
                return;
            }

            GameSession.Of(Host).keyboardTakenFrame = Time.FrameCount;
            if (key == Key.Escape)
            {
                capturing = null;
                FillKeys();
                return;
            }

            BindKey(wanted.Action, wanted.Slot, key is Key.Backspace or Key.Delete ? Key.None : key);
            return;
        }

        if (input.BackPressed)
        {
            Close();
        }
    }

    // ---- sound ----

    public bool SoundIsOn => Host.Store.GetInt(PersistentKeys.SoundOff) != 1;

    public bool MusicIsOn => Host.Store.GetInt(PersistentKeys.MusicOff) != 1;

    /// <summary>The sound switch: the battle's own buttons in battle, the settings panel's switches in the menus.</summary>
    public void ToggleSound()
    {
        var on = !SoundIsOn;
        if (GameManager.instance.OrNone() is { } manager)
        {
            // The battle's buttons are named for the state they show: "sound on" mutes.
            if (on)
                manager.SoundOff();
            else
                manager.SoundOn();
        }
        else if (Switches is { } control)
        {
            if (on)
                control.TurnOnSound();
            else
                control.TurnOffSound();
        }
        else
        {
            Host.Store.SetInt(PersistentKeys.SoundOff, on ? 0 : 1);
            Host.Audio.ListenerVolume = on ? 1f : 0f;
        }

        Fill();
    }

    /// <summary>The music switch: the settings panel's in the menus. In battle, where the music rests, the choice is
    /// stored and the music's clip taken away or given back for when it returns.</summary>
    public void ToggleMusic()
    {
        var on = !MusicIsOn;
        if (GameManager.instance.OrNone() == null && Switches is { } control)
        {
            if (on)
                control.TurnOnMusic();
            else
                control.TurnOffMusic();
        }
        else
        {
            Host.Store.SetInt(PersistentKeys.MusicOff, on ? 0 : 1);
            if (MainAudioSource.instance.OrNone()?.GetComponent<AudioSource>() is { } source)
            {
                if (on)
                {
                    source.Clip ??= Host.Resources.LoadSound(MainAudioSource.MusicClip);
                }
                else
                {
                    source.Stop();
                    source.Clip = null;
                }
            }
        }

        Fill();
    }

    private SoundControl? Switches => soundControl.OrNone() ?? Host.FindComponent<SoundControl>();

    public void SetMusicVolume(float percent) => SetVolume(Preferences.MusicVolume, percent);

    public void SetEffectsVolume(float percent) => SetVolume(Preferences.EffectsVolume, percent);

    private void SetVolume(string key, float percent)
    {
        if (filling)
        {
            return;
        }

        Preferences.SetVolume(Host.Store, key, (int)MathF.Round(percent));
        Preferences.ApplyVolumes(Host);
        Fill();
    }

    // ---- the window ----

    public WindowMode Mode => Window?.Mode ?? Preferences.GetWindowMode(Host.Store);

    private IGameWindow? Window => GameSession.Of(Host).window;

    public void NextWindowMode() => StepWindowMode(1);

    public void PreviousWindowMode() => StepWindowMode(-1);

    private void StepWindowMode(int step)
    {
        var modes = Enum.GetValues<WindowMode>();
        var mode = modes[(Array.IndexOf(modes, Mode) + step + modes.Length) % modes.Length];
        Preferences.SetWindowMode(Host.Store, mode);
        var (w, h) = WindowedSize;
        Window?.Apply(mode, w, h);
        Fill();
    }

    /// <summary>The windowed size: the window's own, else the stored one, else 1280 × 720.</summary>
    public (int Width, int Height) WindowedSize
    {
        get
        {
            if (Window is { } window)
            {
                return window.WindowedSize;
            }

            var store = Host.Store;
            var w = store.GetInt(Preferences.WindowWidth);
            var h = store.GetInt(Preferences.WindowHeight);
            return w > 0 && h > 0 ? (w, h) : (1280, 720);
        }
    }

    private IReadOnlyList<(int Width, int Height)> Sizes =>
        Window?.WindowSizes is { Count: > 0 } sizes ? sizes : CommonSizes;

    public void NextWindowSize() => StepWindowSize(1);

    public void PreviousWindowSize() => StepWindowSize(-1);

    private void StepWindowSize(int step)
    {
        if (Mode != WindowMode.Windowed)
        {
            return;
        }

        var sizes = Sizes;
        var (w, h) = WindowedSize;
        // From the size now to the next one up or down the list (the size now may be one of the player's own).
        var area = w * h;
        var next = step > 0
            ? sizes.FirstOrDefault(s => (s.Width * s.Height) > area || ((s.Width * s.Height) == area && s.Width > w))
            : sizes.LastOrDefault(s => (s.Width * s.Height) < area || ((s.Width * s.Height) == area && s.Width < w));
        if (next == default)
        {
            return;
        }

        Host.Store.SetInt(Preferences.WindowWidth, next.Width);
        Host.Store.SetInt(Preferences.WindowHeight, next.Height);
        Window?.Apply(WindowMode.Windowed, next.Width, next.Height);
        Fill(next);
    }

    public void NextUiScale() => StepUiScale(1);

    public void PreviousUiScale() => StepUiScale(-1);

    private void StepUiScale(int step)
    {
        var scales = Preferences.UiScales;
        var at = scales.ToList().IndexOf(Preferences.GetUiScale(Host.Store));
        var next = scales[Math.Clamp(at + step, 0, scales.Count - 1)];
        Host.Store.SetInt(Preferences.UiScale, next);
        Changed();
        Fill();
    }

    // ---- the battle ----

    public void ToggleSideMarkers() => Switch(Preferences.SideMarkersOff, !Preferences.SideMarkers(Host.Store), invert: true);

    public void ToggleSafeColours() => Switch(Preferences.SafeSideColours, !Preferences.IsOn(Host.Store, Preferences.SafeSideColours));

    public void ToggleFollowFront() => Switch(Preferences.FollowFront, !Preferences.IsOn(Host.Store, Preferences.FollowFront));

    public void ToggleShake()
    {
        Host.Store.SetInt(PersistentKeys.CameraShakeOff, ShakeIsOn ? 1 : 0);
        Fill();
    }

    public bool ShakeIsOn => Host.Store.GetInt(PersistentKeys.CameraShakeOff) != 1;

    private void Switch(string key, bool on, bool invert = false)
    {
        Preferences.SetOn(Host.Store, key, invert ? !on : on);
        Changed();
        SideColours.Repaint(Host);
        Fill();
    }

    // ---- folders ----

    /// <summary>The folder of the store: the save.</summary>
    public string SaveFolder => Path.GetDirectoryName(Path.GetFullPath(Host.Store.FilePath)) ?? "";

    public string? LogFolder => GameSession.Of(Host).logFolder;

    public void OpenSaveFolder() => OpenFolder(SaveFolder);

    public void OpenLogFolder()
    {
        if (LogFolder is { } folder)
        {
            OpenFolder(folder);
        }
    }

    private void OpenFolder(string folder)
    {
        if (GameSession.Of(Host).openFolder is not { } open)
        {
            return;
        }

        if (!Directory.Exists(folder))
        {
            Log.Warning($"The folder {folder} does not exist (yet).");
            return;
        }

        if (!open(folder))
        {
            Log.Warning($"The folder {folder} could not be opened.");
        }
    }

    // ---- keys ----

    /// <summary>A key button: wait for the key that goes there next.</summary>
    public void StartBinding(PlayAction action, int slot)
    {
        capturing = (action, slot);
        FillKeys();
        if (keyHint.IsAlive())
        {
            keyHint.Value = $"Press the new key for {Label(action)}. Escape keeps the old one, Backspace clears it.";
        }
    }

    /// <summary>Puts <paramref name="key"/> on the action (a reserved key is refused), stores the keys and says
    /// where the key came from.</summary>
    public void BindKey(PlayAction action, int slot, Key key)
    {
        capturing = null;
        if (KeyBindings.Reserved.Contains(key))
        {
            FillKeys();
            return;
        }

        var taken = bindings.Bind(action, slot, key);
        bindings.Save(Host.Store);
        Changed();
        FillKeys();
        if (keyHint.IsAlive())
        {
            keyHint.Value = taken is { } from && from != action
                ? $"{KeyBindings.KeyText(key)} now does {Label(action)}; {Label(from)} lost it."
                : KeyHintText;
        }
    }

    public void ResetKeys()
    {
        capturing = null;
        bindings.ResetAll();
        bindings.Save(Host.Store);
        Changed();
        FillKeys();
    }

    private static string Label(PlayAction action) => KeyBindings.Defaults.First(d => d.Action == action).Label;

    // ---- showing the values ----

    // What reads the settings once (the battle's keys, the interface scale) reads them again.
    private void Changed() => GameSession.Of(Host).preferencesVersion++;

    private void Fill((int Width, int Height)? windowSize = null)
    {
        filling = true;
        try
        {
            var store = Host.Store;
            SetSwitch(soundSwitch, SoundIsOn);
            SetSwitch(musicSwitch, MusicIsOn);
            var music = Preferences.GetMusicVolume(store);
            var effects = Preferences.GetEffectsVolume(store);
            musicVolume.OrNone()?.SetValueWithoutNotify(music);
            effectsVolume.OrNone()?.SetValueWithoutNotify(effects);
            SetText(musicVolumeText, Percent(music));
            SetText(effectsVolumeText, Percent(effects));

            var mode = Mode;
            SetText(windowModeText, ModeText(mode));
            var (w, h) = windowSize ?? WindowedSize;
            var windowed = mode == WindowMode.Windowed;
            SetText(windowSizeText, windowed ? SizeText(w, h) : "—");
            SetUsable(windowSizeLess, windowed);
            SetUsable(windowSizeMore, windowed);
            SetText(uiScaleText, Percent(Preferences.GetUiScale(store)));

            SetSwitch(sideMarkersSwitch, Preferences.SideMarkers(store));
            SetSwitch(safeColoursSwitch, Preferences.IsOn(store, Preferences.SafeSideColours));
            SetSwitch(followFrontSwitch, Preferences.IsOn(store, Preferences.FollowFront));
            SetSwitch(shakeSwitch, ShakeIsOn);

            SetText(saveFolderText, SaveFolder);
            SetText(logFolderText, LogFolder ?? "no log files in this run");
            var canOpen = GameSession.Of(Host).openFolder != null;
            SetUsable(openSaveFolder, canOpen);
            SetUsable(openLogFolder, canOpen && LogFolder != null);
        }
        finally
        {
            filling = false;
        }
    }

    private void FillKeys()
    {
        for (var a = 0; a < keyButtons.GetLength(0); a++)
        {
            for (var s = 0; s < 2; s++)
            {
                if (keyButtons[a, s] is { } button && button.IsAlive() && MenuKit.LabelOf(button) is { } label)
                {
                    var action = (PlayAction)a;
                    var waiting = capturing is { } c && c.Action == action && c.Slot == s;
                    label.Value = waiting ? "PRESS A KEY" : KeyBindings.KeyText(bindings.Get(action, s));
                    label.Color = waiting ? Palette.Accent : Palette.Text;
                }
            }
        }

        if (capturing == null && keyHint.IsAlive() && keyHint.Value.StartsWith("Press the new key", StringComparison.Ordinal))
        {
            keyHint.Value = KeyHintText;
        }
    }

    public static string ModeText(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "BORDERLESS",
        WindowMode.Fullscreen => "FULLSCREEN",
        _ => "WINDOWED",
    };

    public static string SizeText(int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"{width} × {height}");

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + " %";

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }

    private static void SetUsable(Button? button, bool usable)
    {
        if (button.IsAlive())
        {
            button.Interactable = usable;
        }
    }

    /// <summary>A switch shows "ON" in amber or "OFF" in grey.</summary>
    private static void SetSwitch(Button? button, bool on)
    {
        if (!button.IsAlive() || MenuKit.LabelOf(button) is not { } label)
        {
            return;
        }

        label.Value = on ? "ON" : "OFF";
        label.Color = on ? Palette.Accent : Palette.Muted;
    }

    /// <summary>The label a switch shows ("ON" or "OFF").</summary>
    public static string SwitchText(Button button) => button == null ? "" : MenuKit.LabelOf(button)?.Value ?? "";
}
