/*
 * Checks how friends' requests are sorted and how the friends list turns them into rows.
 * DivideAppRequestByFriend groups the requests under each sender's id; when the loaded friends are
 * announced, the list builds a row per friend and sets its buttons from those groups. The check
 * boxes then feed the page's selectedFriends. The second test keeps that order: requests are
 * divided first, friends announced after, and rows read only once frames have run.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.SignIn.Tests;

public sealed class FriendsTests
{
    /// <summary>
    /// The sender's name serves as both id and name, so the groups can be looked up by the same
    /// short word.
    /// </summary>
    private static AppRequest Request(string from, string? kind, string id) => new() { from = new User { id = from, name = from }, data = kind, id = id };

    [Fact]
    public void Requests_are_grouped_by_sender_into_asks_gives_and_empty_ones_and_other_kinds_go_nowhere()
    {
        using var engine = new TestEngine();
        FacebookRequestFriendsHandler page = null!;
        // The page is assigned inside the callback, so it may be used only after LoadScene has run
        // it.
        engine.LoadScene(_ => page = new SceneObject("Friends").AddComponent<FacebookRequestFriendsHandler>());
        page.AppRequests.data.AddRange([Request("ann", "ask", "1"), Request("ann", "give", "2"), Request("ann", "", "3"), Request("ann", null, "4"), Request("ann", "gift", "5"), Request("bob", "give", "6")]);
        page.DivideAppRequestByFriend(page.AppRequests);

        var ann = page.AppRequestsByFriend["ann"];
        Assert.Equal(["1"], ann.asks.Select(r => r.id));
        Assert.Equal(["2"], ann.gives.Select(r => r.id));
        // An empty kind and a null one are treated alike, while request 5, a "gift", is in none of
        // the three lists.
        Assert.Equal(["3", "4"], ann.empty.Select(r => r.id));
        Assert.Equal(["6"], page.AppRequestsByFriend["bob"].gives.Select(r => r.id));
        // A sender without asks still has a list, only an empty one, so it can be read without a
        // null check.
        Assert.Empty(page.AppRequestsByFriend["bob"].asks);
    }

    [Fact]
    public void The_list_makes_a_row_per_friend_with_its_buttons_and_the_check_boxes_fill_the_selection()
    {
        using var engine = new TestEngine();
        FacebookRequestFriendsHandler page = null!;
        FacebookFriendsHandler list = null!;
        engine.LoadScene(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            var o = new SceneObject("Friends", canvas.Transform);
            page = o.AddComponent<FacebookRequestFriendsHandler>();
            page.SelectAll = WidgetFactory.Toggle(canvas, "SelectAll", "", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
            // Switched off by hand, so finding it on later shows that the arrival of the friends
            // enabled it.
            page.SelectAll.Interactable = false;
            page.AskSelectedButton = WidgetFactory.Button(canvas, "Ask", "", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
            page.AskSelectedButton.Interactable = false;
            list = o.AddComponent<FacebookFriendsHandler>();
            list.Content = WidgetFactory.Group(canvas, "Content", Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
            // Stands in for the row layout: the list calls it with the parent for each row and
            // gets back a UserItem with its parts set.
            list.ItemTemplate = parent =>
            {
                var rowObject = new SceneObject("Row", parent);
                var row = rowObject.AddComponent<UserItem>();
                row.Name = WidgetFactory.Label(rowObject.AddComponent<LayoutRect>(), "Name", "", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
                row.checkBox = WidgetFactory.Toggle(row.Name, "Check", "", Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
                row.ReceiveButton = WidgetFactory.Button(row.Name, "Receive", "", Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
                row.SendButton = WidgetFactory.Button(row.Name, "Send", "", Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
                // Both buttons start off, so one found on must have been enabled by a request.
                row.ReceiveButton.Interactable = row.SendButton.Interactable = false;
                return row;
            };
        });
        // Gives the components frames to start before the friends are announced to them.
        engine.Frames(2);
        page.AppRequests.data.AddRange([Request("u2", "give", "g1"), Request("u2", "give", "g2"), Request("u3", "ask", "a1")]);
        page.DivideAppRequestByFriend(page.AppRequests);
        FacebookRequestFriendsHandler.RaiseFriendsLoaded(new FacebookFriends { data = [new User { id = "u1", name = "Ann" }, new User { id = "u2", name = "Bob" }, new User { id = "u3", name = "Cy" }] });
        engine.Frames(2);

        var rows = list.Content!.SceneObject.GetComponentsInChildren<UserItem>(true);
        // Rows keep the order in which the friends came, numbered from 0; Bob's two gifts do not
        // give him a second row.
        Assert.Equal([(0, "Ann", "u1"), (1, "Bob", "u2"), (2, "Cy", "u3")], rows.Select(r => (r.itemIndex, r.Name!.Text, r.userID)));
        Assert.True(page.SelectAll!.Interactable && page.AskSelectedButton!.Interactable);
        // Receive is on only for u2, who gave something, and Send only for u3, who asked; u1 has
        // no request and gets neither.
        Assert.Equal([false, true, false], rows.Select(r => r.ReceiveButton!.Interactable));
        Assert.Equal([false, false, true], rows.Select(r => r.SendButton!.Interactable));

        rows[0].checkBox!.IsOn = true;
        rows[2].checkBox!.IsOn = true;
        rows[0].checkBox!.IsOn = false;
        // Ticking and then clearing u1 takes it out again, which leaves u3 alone.
        Assert.Equal(["u3"], page.selectedFriends);

        page.SelectAll.IsOn = true;
        Assert.All(rows, r => Assert.True(r.checkBox!.IsOn));
        // u3 was ticked already and must not be entered twice. The ids are sorted before
        // comparing, so the order of selection does not matter.
        Assert.Equal(["u1", "u2", "u3"], page.selectedFriends.Order());

        rows[1].Receive();
        // Receiving switches the row's button off, so the same gifts cannot be taken again from
        // it.
        Assert.False(rows[1].ReceiveButton!.Interactable);
    }
}
