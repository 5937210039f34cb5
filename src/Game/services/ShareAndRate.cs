using System.Collections;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The share, rate and web-page buttons of the menus, as a desktop does them: sharing copies the invitation to the
/// clipboard and says so in a short note; the rate and page buttons open the page in the browser. The addresses are
/// built from the build settings (store and web hosts, the game's and the maker's ids); nothing here goes on the
/// network itself.
/// </summary>
public sealed class ShareAndRate : Component
{
    public const string ErrorLog = "Error Share and Rate";
    public const string DefaultSubject = "Let's play Tervalor!";
    public const string CopiedNote = "Copied to the clipboard: paste it anywhere to share Tervalor.";
    public const string RefusedNote = "The clipboard is not available: nothing was copied.";
    public const string RatePath = "store/apps/details";
    public const string DeveloperPath = "store/apps/dev";
    public const string PrivacyPath = "home/privacypolicy";

    /// <summary>Real seconds a note stays on screen.</summary>
    public const float NoteSeconds = 2.5f;

    // Set in the scene; the defaults come from the build settings at start unless the scene gave its own.
    public string subject = "";
    public string body = "";
    public SceneObject? toast;
    public Text? toastText;

    private float noteLeft;

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(subject))
        {
            subject = DefaultSubject;
        }

        if (string.IsNullOrEmpty(body))
        {
            body = StorePage(GameSettings.Settings) ?? "";
        }

        toast.OrNone()?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (noteLeft <= 0f)
        {
            return;
        }

        noteLeft -= Time.UnscaledDeltaTime;
        if (noteLeft <= 0f)
        {
            toast.OrNone()?.SetActive(false);
        }
    }

    /// <summary>The share button: after this frame, the subject and the text go on the clipboard.</summary>
    public void OnAndroidTextSharingClick() => StartRoutine(ShareAtEndOfFrame());

    /// <summary>The rate button: remembered at once, then the game's store page opens.</summary>
    public void RateUs()
    {
        Host.Store.SetInt(PersistentKeys.Rated, 1);
        Open(StorePage(GameSettings.Settings), "store page");
    }

    /// <summary>The maker's page on the store.</summary>
    public void GoToUrl() => Open(Page(GameSettings.Settings.StoreHost, DeveloperPath, GameSettings.Settings.DeveloperId), "developer page");

    public void PrivacyPolicy() => Open(Page(GameSettings.Settings.WebsiteHost, PrivacyPath, null), "privacy policy");

    /// <summary>What sharing puts on the clipboard.</summary>
    public string ShareText => string.IsNullOrEmpty(body) ? subject : subject + "\n" + body;

    /// <summary>The game's page on the store's web site, or null when the settings lack the host or the id.</summary>
    public static string? StorePage(BuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Page(settings.StoreHost, RatePath, settings.ApplicationId);
    }

    /// <summary>
    /// https://host/path, with "?id=" and the id when one is given. Null when the host is not a plain host name (with
    /// an optional port) or a needed id is empty: a setting must not turn into another scheme, path or query.
    /// </summary>
    public static string? Page(string host, string path, string? id)
    {
        if (string.IsNullOrWhiteSpace(host) || (id != null && string.IsNullOrWhiteSpace(id)))
        {
            return null;
        }

        if (!Uri.TryCreate("https://" + host.Trim() + "/", UriKind.Absolute, out var root)
            || root.AbsolutePath != "/" || root.Query.Length > 0 || root.Fragment.Length > 0 || root.UserInfo.Length > 0
            || !string.Equals(root.Authority, host.Trim(), StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var page = root.GetLeftPart(UriPartial.Authority) + "/" + path;
        return id == null ? page : page + "?id=" + Uri.EscapeDataString(id.Trim());
    }

    private IEnumerator ShareAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        var clipboard = Host.GetCapability<IClipboard>();
        var copied = false;
        try
        {
            copied = clipboard != null && clipboard.SetClipboardText(ShareText);
        }
        catch (Exception e)
        {
            Log.Warning("The clipboard failed: " + e.Message);
        }

        if (!copied)
        {
            Log.Warning(ErrorLog);
        }

        Note(copied ? CopiedNote : RefusedNote);
    }

    private void Note(string text)
    {
        if (!toast.IsAlive())
        {
            return;
        }

        if (toastText.IsAlive())
        {
            toastText.Value = text;
        }

        toast.SetActive(true);
        noteLeft = NoteSeconds;
    }

    private void Open(string? url, string what)
    {
        if (url == null)
        {
            Log.Warning($"ShareAndRate: the build settings give no address for the {what}; nothing is opened.");
            return;
        }

        var opener = Host.GetCapability<IUrlOpener>();
        if (opener == null)
        {
            Log.Info($"ShareAndRate: no browser on this platform to open {url}.");
            return;
        }

        try
        {
            if (!opener.OpenUrl(url))
            {
                Log.Warning($"ShareAndRate: the browser did not open {url}.");
            }
        }
        catch (Exception e)
        {
            Log.Warning($"ShareAndRate: opening {url} failed: {e.Message}");
        }
    }
}
