/*
 * Links one friend's row to the shared FacebookRequestFriendsHandler page, using userID as the key
 * for both ticking and receiving. The check box edits the page's selectedFriends, and Receive
 * deletes the requests the page holds for that friend. Without a page, neither changes any shared
 * state.
 */
using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Net;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>One friend's row: name, picture, a check box for asking, and receive and send buttons.</summary>
public sealed class UserItem : Component
{
    public new TextLabel? Name;
    public ImageWidget? ProfilePicture;
    public string userID = "";
    public int itemIndex;
    public ToggleWidget? checkBox;
    public Texture? PlayerProfilePic;
    public ButtonWidget? ReceiveButton, SendButton;

    protected override void OnFirstRun()
    {
        if (checkBox != null) checkBox.Changed += OnChecked;
    }

    private void OnChecked(bool on)
    {
        // Looked up at each change, so the page may appear after the row; userID must be set
        // before the box is ticked.
        var selected = FacebookRequestFriendsHandler.Instance?.selectedFriends;
        if (selected == null) return;
        if (on) selected.Add(userID);
        else selected.Remove(userID);
    }

    public void Receive()
    {
        // Disabled before the lookup, so a second press cannot delete the same requests again.
        if (ReceiveButton != null) ReceiveButton.Interactable = false;
        var page = FacebookRequestFriendsHandler.Instance;
        if (page == null || !page.AppRequestsByFriend.TryGetValue(userID, out var requests)) return;
        foreach (var give in requests.gives) page.DeleteRequest(give.id);
    }

    /// <summary>
    /// A coroutine: it resumes once the request ends. On a failed download or undecodable bytes the
    /// callback is not called, so the caller gets no signal.
    /// </summary>
    public IEnumerator DownloadPicture(string url, Action<Texture> callback)
    {
        using var request = Web.GetBytes(url);
        yield return Wait.For(request);
        if (request.Error != null) yield break;
        var texture = Texture.Decode(request.Bytes, "friend");
        if (texture != null) callback(texture);
    }

    public void MyPictureCallback(Texture texture)
    {
        PlayerProfilePic = texture;
        // The sprite spans the whole texture, from 0, 0 to its full width and height.
        if (ProfilePicture != null) ProfilePicture.Sprite = new Sprite(texture, 0, 0, texture.Width, texture.Height, "friend");
    }

    public void LoadProfilePicture() { }

    public void Send() { }

    public static string DeserializePictureUrl(string result) => "";
}
