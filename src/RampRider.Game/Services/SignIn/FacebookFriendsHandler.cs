/*
 * Builds the friend rows when the friends page's static event delivers a loaded list.
 * FacebookRequestFriendsHandler.RaiseFriendsLoaded raises the event, this component hears it only
 * while enabled, and each friend becomes a row made by ItemTemplate under Content. The page's
 * AppRequestsByFriend decides which row buttons turn on, so requests have to be grouped by sender
 * before the friends arrive.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>Fills the friend list, a row per friend, while active.</summary>
public sealed class FacebookFriendsHandler : Component
{
    public static FacebookFriendsHandler? Instance;
    public ScrollArea? ScrollView;
    public LayoutRect? Content;

    /// <summary>Makes one row under the given parent (the row template).</summary>
    public Func<Transform, UserItem>? ItemTemplate;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The event is static and outlives this component, so OnDisabled has to remove the handler
    /// again, or a disabled list would go on adding rows.
    /// </summary>
    protected override void OnEnabled() => FacebookRequestFriendsHandler.OnFacebookFriendsLoaded += OnFacebookFriendsLoaded;

    protected override void OnDisabled() => FacebookRequestFriendsHandler.OnFacebookFriendsLoaded -= OnFacebookFriendsLoaded;

    public void OnFacebookFriendsLoaded(FacebookFriends facebookFriends)
    {
        var page = FacebookRequestFriendsHandler.Instance;
        if (facebookFriends.data.Count > 0 && page != null)
        {
            if (page.SelectAll != null) page.SelectAll.Interactable = true;
            if (page.AskSelectedButton != null) page.AskSelectedButton.Interactable = true;
        }
        if (Content == null || ItemTemplate == null) return;
        for (int i = 0; i < facebookFriends.data.Count; i++)
        {
            var user = facebookFriends.data[i];
            var row = ItemTemplate(Content.Transform);
            row.Transform.LocalScale = Vector3.One;
            row.itemIndex = i;
            if (row.Name != null) row.Name.Text = user.name;
            row.userID = user.id;
            row.LoadProfilePicture();
            // A friend has an entry only if DivideAppRequestByFriend met a request from that id.
            // One ask and no gives turns on SendButton and leaves ReceiveButton as the template
            // made it.
            if (page != null && page.AppRequestsByFriend.TryGetValue(user.id, out var requests))
            {
                if (requests.asks.Count > 0 && row.SendButton != null) row.SendButton.Interactable = true;
                if (requests.gives.Count > 0 && row.ReceiveButton != null) row.ReceiveButton.Interactable = true;
            }
        }
    }
}
