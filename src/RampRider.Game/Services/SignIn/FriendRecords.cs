/*
 * Carries friends and app requests between the friends page and its list. FacebookFriends travels
 * with the page's loaded event and gives one row per User, while the page sorts the items of
 * AppRequests into one AppRequestsAskGet per sender. List properties start as empty lists, so a
 * record not yet filled can be counted and looped over.
 */
namespace RampRider.Game;

// The social network's answers for friends and app requests; field names are its JSON keys.
#pragma warning disable CA1707, IDE1006, CA2227 // the records mirror JSON answers, settable for the reader

public sealed class User
{
    public string name { get; set; } = "";
    public string id { get; set; } = "";
}

public sealed class FacebookFriends
{
    public List<User> data { get; set; } = new();
}

public sealed class FacebookApplication
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string category { get; set; } = "";
    public string link { get; set; } = "";
}

public sealed class AppRequest
{
    public FacebookApplication? application { get; set; }
    public string created_time { get; set; } = "";
    /// <summary>
    /// Sorting matches "ask" and "give" exactly; null or "" counts as empty, and other text such as
    /// "Ask" is put in no list.
    /// </summary>
    public string? data { get; set; }
    /// <summary>
    /// When null, the request is grouped under the sender id "".
    /// </summary>
    public User? from { get; set; }
    public User? to { get; set; }
    public string id { get; set; } = "";
    public string message { get; set; } = "";
}

public sealed class AppRequests
{
    public List<AppRequest> data { get; set; } = new();
}

public sealed class AppRequestUser
{
    public string id { get; set; } = "";
    public List<FacebookFriends> apprequests { get; set; } = new();
}

public sealed class AppRequestsByFriend
{
    public List<AppRequestUser> friends { get; set; } = new();
}

/// <summary>One friend's requests sorted by kind.</summary>
public sealed class AppRequestsAskGet
{
    public List<AppRequest> asks { get; set; } = new();
    public List<AppRequest> gives { get; set; } = new();
    public List<AppRequest> empty { get; set; } = new();
}
#pragma warning restore CA1707, IDE1006, CA2227
