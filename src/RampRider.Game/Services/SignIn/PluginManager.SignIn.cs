namespace RampRider.Game;

/// <summary>The facade's sign-in calls.</summary>
public sealed partial class PluginManager
{
    public void Login(LoginHandler.LoginType loginType) => LoginHandler.Instance?.Login(loginType);
}
