using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// The friends page: sign-in and request buttons, a select-all toggle, asking the selected friends, and the loaded
/// requests grouped by sender into asks, gives and empty ones. The calls that would reach the social network are empty.
/// </summary>
public sealed class FacebookRequestFriendsHandler : Component
{
    public SceneObject? m_FacebookLoginButton, m_FacebookRequestButton;
    public ToggleWidget? SelectAll;
    public ButtonWidget? AskSelectedButton;
    public static FacebookRequestFriendsHandler? Instance;
    public static event Action<FacebookFriends>? OnFacebookFriendsLoaded;
    public AppRequests AppRequests = new();
    public FacebookFriends FacebookFriends = new();
    public Dictionary<string, AppRequestsAskGet> AppRequestsByFriend = new(StringComparer.Ordinal);

    /// <summary>The social network's access token for its requests (a setting; none is built in, never logged).</summary>
    public string AccessToken = "";

    public List<string> selectedFriends = new();

    static FacebookRequestFriendsHandler() => ClassState.ResetWhenEngineEnds(static () => OnFacebookFriendsLoaded = null);

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnabled()
    {
        LoginHandler.Authenticated += OnAuthenticated;
        LoginHandler.AuthenticateFailed += OnAuthenticateFailed;
        LoginHandler.LoadName += OnLoadName;
    }

    protected override void OnDisabled()
    {
        LoginHandler.Authenticated -= OnAuthenticated;
        LoginHandler.AuthenticateFailed -= OnAuthenticateFailed;
        LoginHandler.LoadName -= OnLoadName;
    }

    protected override void OnFirstRun()
    {
        if (LoginHandler.getAuthenticatedType() == (int)LoginHandler.LoginType.FACEBOOK) LoginHandler.Instance?.Login(LoginHandler.LoginType.FACEBOOK);
        if (SelectAll != null) SelectAll.Changed += SetEveryRow;
    }

    private static void SetEveryRow(bool on)
    {
        var content = FacebookFriendsHandler.Instance?.Content;
        if (content == null) return;
        foreach (var row in content.SceneObject.GetComponentsInChildren<UserItem>(true))
            if (row.checkBox != null) row.checkBox.IsOn = on;
    }

    private void OnAuthenticated()
    {
        m_FacebookLoginButton?.SetActive(false);
        m_FacebookRequestButton?.SetActive(true);
    }

    private void OnAuthenticateFailed() => m_FacebookLoginButton?.SetActive(false);

    private static void OnLoadName(string name) => Log.Error("Friends page: signed in as " + name);

    public void LoginButton() => LoginHandler.Instance?.Login(LoginHandler.LoginType.FACEBOOK);

    public void AskSelected()
    {
        if (selectedFriends.Count == 0) PluginManager.Instance?.ShowToast(LanguageHandler.GetText("Please Select At Least One Friend"));
    }

    /// <summary>Sorts the loaded requests by sender into asks, gives and empty ones; any other kind goes nowhere.</summary>
    public void DivideAppRequestByFriend(AppRequests appRequests)
    {
        foreach (var request in AppRequests.data)
        {
            string sender = request.from?.id ?? "";
            if (!AppRequestsByFriend.TryGetValue(sender, out var entry)) AppRequestsByFriend[sender] = entry = new AppRequestsAskGet();
            switch (request.data)
            {
                case "ask": entry.asks.Add(request); break;
                case "give": entry.gives.Add(request); break;
                case null or "": entry.empty.Add(request); break;
            }
        }
    }

    public void deleteEmptyRequests()
    {
        foreach (var userId in AppRequestsByFriend.Keys.ToList()) DeleteEmptyRequests(userId);
    }

    /// <summary>Visits one friend's empty requests; nothing is deleted.</summary>
    public void DeleteEmptyRequests(string userId)
    {
        if (!AppRequestsByFriend.TryGetValue(userId, out var entry)) return;
        foreach (var _ in entry.empty) { }
    }

    /// <summary>Tells the list that friends are loaded (the loader of the social network calls this).</summary>
    public static void RaiseFriendsLoaded(FacebookFriends friends) => OnFacebookFriendsLoaded?.Invoke(friends);

    public void GetAllAppRequests() { }

    public void SendGameRequestToFriends() { }

    public void DeleteRequest(string id) { }

    public void GetGameAuthenticatedAllFriends() { }
}
