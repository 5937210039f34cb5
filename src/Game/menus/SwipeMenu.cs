using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The mission carousel, on the carousel's content object: each child is a page ("Level1" … "Level11"). While the
/// pointer is held the page follows the scrollbar; once let go the scrollbar eases to the nearest page's centre.
/// The page at the centre grows, the others shrink, and a page that comes to the centre shows its mission buttons
/// and battlefield picture and becomes the battlefield of the next battle. Its mission buttons (tagged
/// "levelbutton", their text the mission number) are locked above "LastLevel", playable up to it, and the one of
/// "ActiveLevel" is the chosen one. The easing runs per physics step.
/// </summary>
public sealed class SwipeMenu : Component
{
    public const string LevelButtonTag = "levelbutton";
    public const string PagePrefix = "Level";
    public const int Pages = 11;

    /// <summary>Missions per page; page N holds missions 10N − 9 … 10N.</summary>
    public const int MissionsPerPage = 10;

    /// <summary>"LastLevel" once every mission is won.</summary>
    public const int AllMissionsWon = 101;

    public const float CentreScale = 0.85f;
    public const float SideScale = 0.6f;
    public const float Easing = 0.1f;
    public const float ButtonScale = 0.8f;
    public const float SelectedScale = 1.5f;

    public const string PlayableImage = "Images/buttonlevel";
    public const string SelectedImage = "Images/buttonsklselected";

    public static readonly Color LockedText = new(91f / 255f, 91f / 255f, 91f / 255f, 1f);
    public static readonly Color PlayableText = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color SelectedColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color SelectedText = Color.White;

    public Scrollbar? scrollbar;
    public float scroll_pos;
    public float[] pos = [];
    public float distance;
    public string levelname = "1";
    public string oldlevelname = "0";

    /// <summary>The button group of each page, page 1 first.</summary>
    public SceneObject?[] MissionGroups = new SceneObject?[Pages];

    /// <summary>The battlefield picture of each page, page 1 first.</summary>
    public SceneObject?[] Maps = new SceneObject?[Pages];

    /// <summary>The ladder's connecting lines: line k joins a page's k-th and (k + 1)-th mission.</summary>
    public SceneObject?[] Lines = new SceneObject?[MissionsPerPage - 1];

    public int lineCount;

    private readonly List<SceneObject> found = [];
    private readonly List<(int Number, SceneObject Button)> numbered = [];

    private Engine.Store.KeyValueStore Store => Host.Store;

    protected override void OnStart()
    {
        // The next mission to win is preselected; a stored "LastLevel" out of range (0, 150) is put right by the
        // first recolouring, so the choice is kept within the same range (no "mission 0").
        Store.SetInt(PersistentKeys.ActiveLevel, Math.Clamp(Store.GetInt(PersistentKeys.LastLevel), 1, AllMissionsWon));
        SetMissionPosition();
    }

    /// <summary>The page that holds the next mission to win, or the world-war page once all are won.</summary>
    public void SetMissionPosition() => scroll_pos = StartPosition(Store.GetInt(PersistentKeys.LastLevel));

    /// <summary>The carousel position a "LastLevel" opens on: 0 up to 10, 0.1 for 11–20, … 0.9 for 91–100, 1 above.</summary>
    public static float StartPosition(int lastLevel)
    {
        if (lastLevel <= MissionsPerPage)
            return 0f;
        if (lastLevel > 100)
            return 1f;
        return ((lastLevel - 1) / MissionsPerPage) / 10f;
    }

    protected override void OnFrame()
    {
        // The arrow keys, and the wheel over the carousel, move the page the carousel settles on.
        var input = Host.Input;
        if (input.GetKeyDownOrRepeat(Key.Right))
            StepPage(1);
        else if (input.GetKeyDownOrRepeat(Key.Left))
            StepPage(-1);
        else if (input.WheelDelta != 0f && PointerOverCarousel())
            StepPage(input.WheelDelta < 0f ? 1 : -1);
    }

    private bool PointerOverCarousel()
    {
        var view = SceneObject.Parent;
        if (view == null)
            return false;
        var rect = UiRect.Of(view);
        return Host.UI.ToLocal(rect, Host.Input.PointerPosition, out var local) && rect.Rect.Contains(local);
    }

    /// <summary>Settles the carousel <paramref name="by"/> pages from the one it stands on (the arrow buttons and keys).</summary>
    public void StepPage(int by)
    {
        var n = SceneObject.ChildCount;
        if (n < 2)
            return;
        var d = 1f / (n - 1);
        var current = Math.Clamp((int)MathF.Round(scroll_pos / d), 0, n - 1);
        scroll_pos = Math.Clamp(current + by, 0, n - 1) * d;
    }

    public void NextPage() => StepPage(1);

    public void PreviousPage() => StepPage(-1);

    protected override void OnPhysicsStep()
    {
        var n = SceneObject.ChildCount;
        if (n < 2 || scrollbar == null)
            return;
        distance = 1f / (n - 1);
        if (pos.Length != n)
            pos = new float[n];
        for (var i = 0; i < n; i++)
            pos[i] = i * distance;

        if (Host.Input.PointerHeld)
        {
            scroll_pos = scrollbar.Value;
        }
        else
        {
            var page = PageAt(scroll_pos);
            if (page >= 0)
                scrollbar.Value += (pos[page] - scrollbar.Value) * Easing;
        }

        var centre = PageAt(scroll_pos);
        if (centre < 0)
            return;
        for (var i = 0; i < n; i++)
        {
            var page = SceneObject.GetChild(i);
            if (i == centre)
            {
                EaseScale(page, CentreScale);
                levelname = page.Name;
                if (levelname != oldlevelname)
                    ActivatePage(levelname);
            }
            else
            {
                EaseScale(page, SideScale);
            }
        }
    }

    /// <summary>The page whose range (centre ± half a page, bounds excluded) holds <paramref name="at"/>, or −1.</summary>
    private int PageAt(float at)
    {
        var half = distance / 2f;
        for (var i = 0; i < pos.Length; i++)
        {
            if (at > pos[i] - half && at < pos[i] + half)
                return i;
        }
        return -1;
    }

    private static void EaseScale(SceneObject page, float target)
    {
        var s = page.Transform.LocalScale;
        var x = s.X + ((target - s.X) * Easing);
        var y = s.Y + ((target - s.Y) * Easing);
        // Depth plays no part in the flat UI; keeping it at 1 keeps the page's transform invertible.
        page.Transform.LocalScale = new Vector3(x, y, 1f);
    }

    /// <summary>The page <paramref name="name"/> comes to the centre: its buttons and picture show and its battlefield is chosen.</summary>
    private void ActivatePage(string name)
    {
        oldlevelname = name;
        CloseMenuButtons();
        Store.SetInt(PersistentKeys.IsWorldWar, 0);
        if (PageNumber(name) is { } n)
        {
            MissionGroups[n - 1].OrNone()?.SetActive(true);
            Maps[n - 1].OrNone()?.SetActive(true);
            Store.SetInt(PersistentKeys.MissionNo, n);
        }

        SetOnClickMethods();
        SetNumberColors();
        GameSettings.PlaySound(MenuSounds.Click2);
    }

    /// <summary>1 … 11 for "Level1" … "Level11", otherwise null.</summary>
    public static int? PageNumber(string name) =>
        name.StartsWith(PagePrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(PagePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && n is >= 1 and <= Pages
            ? n
            : null;

    public void CloseMenuButtons()
    {
        foreach (var g in MissionGroups)
            g.OrNone()?.SetActive(false);
        foreach (var m in Maps)
            m.OrNone()?.SetActive(false);
    }

    /// <summary>Gives the shown buttons up to "LastLevel" the playable look and one click action each.</summary>
    public void SetOnClickMethods()
    {
        var last = Store.GetInt(PersistentKeys.LastLevel);
        var playable = Host.Resources.LoadSprite(PlayableImage);
        foreach (var (number, obj) in ShownButtons())
        {
            if (number > last)
                break;
            if (obj.GetComponent<Button>() is not { } button)
                continue;
            if (button.Image is { } image)
            {
                image.Sprite = playable;
                image.Color = Color.White;
            }
            SetScale(obj, ButtonScale);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(SceneMessage.To(SceneObject, nameof(LevelButtonClick), button).Send);
        }
    }

    /// <summary>Recolours the shown buttons: locked grey, the chosen one large and yellow, the rest yellow numbers.</summary>
    public void SetNumberColors()
    {
        ClearLines();
        lineCount = 0;
        var reached = 0;
        // Kept in range even on a page without mission buttons (the world war's), where a stored 150 lands.
        var last = KeepLastLevelInRange();
        Host.FindAllWithTag(LevelButtonTag, found);
        foreach (var obj in found)
        {
            lineCount++;
            var text = TextOf(obj);
            if (text == null || string.IsNullOrEmpty(text.Value))
                continue;
            if (!int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
                continue;
            if (m > last)
            {
                text.Color = LockedText;
                SetScale(obj, ButtonScale);
                continue;
            }

            reached = Math.Max(reached, lineCount);
            if (m == Store.GetInt(PersistentKeys.ActiveLevel))
            {
                ShowSelected(obj);
                text.Color = SelectedText;
            }
            else
            {
                text.Color = PlayableText;
                SetScale(obj, ButtonScale);
            }
        }

        // The ladder is drawn as far as the player has come on this page.
        for (var k = 2; k <= reached; k++)
            SetLines(k);
    }

    private int KeepLastLevelInRange()
    {
        var last = Store.GetInt(PersistentKeys.LastLevel);
        if (last <= 0)
        {
            last = 1;
            Store.SetInt(PersistentKeys.LastLevel, last);
        }
        else if (last > AllMissionsWon)
        {
            last = AllMissionsWon;
            Store.SetInt(PersistentKeys.LastLevel, last);
        }
        return last;
    }

    /// <summary>A click on a playable mission button: that mission is the one to play.</summary>
    public void LevelButtonClick(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        GameSettings.PlaySound(MenuSounds.Click2);
        SetOnClickMethods();
        var text = TextOf(button.SceneObject);
        if (text == null || !int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
            return;
        Store.SetInt(PersistentKeys.ActiveLevel, m);
        ShowSelected(button.SceneObject);

        // The chosen button turns yellow, so its number turns white, and the one chosen before goes back to
        // yellow numbers: yellow on yellow would not be read.
        var last = Store.GetInt(PersistentKeys.LastLevel);
        foreach (var (number, obj) in ShownButtons())
        {
            if (number <= last && TextOf(obj) is { } t)
                t.Color = PlayableText;
        }
        text.Color = SelectedText;
    }

    private void ShowSelected(SceneObject obj)
    {
        if (obj.GetComponent<Image>() is { } image)
        {
            image.Sprite = Host.Resources.LoadSprite(SelectedImage);
            image.Color = SelectedColor;
        }
        obj.Transform.LocalScale = new Vector3(SelectedScale, SelectedScale, 1f);
    }

    public void ClearLines()
    {
        foreach (var line in Lines)
            line.OrNone()?.SetActive(false);
    }

    /// <summary>Shows the line leading to a page's <paramref name="lineNo"/>-th mission (2 … 10); other values do nothing.</summary>
    public void SetLines(int lineNo)
    {
        if (lineNo is < 2 or > MissionsPerPage)
            return;
        Lines[lineNo - 2].OrNone()?.SetActive(true);
    }

    /// <summary>The shown mission buttons with a number, in ascending order of it.</summary>
    private List<(int Number, SceneObject Button)> ShownButtons()
    {
        numbered.Clear();
        Host.FindAllWithTag(LevelButtonTag, found);
        foreach (var obj in found)
        {
            if (TextOf(obj) is { } t && int.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
                numbered.Add((m, obj));
        }
        numbered.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        return numbered;
    }

    private static Text? TextOf(SceneObject obj) => obj.GetComponentInChildren<Text>();

    private static void SetScale(SceneObject obj, float s) => obj.Transform.LocalScale = new Vector3(s, s, 1f);
}
