namespace RampRider.Engine;

/// <summary>
/// What the host hands the game when the engine starts: one options object per area of content (the ride's
/// choices, the showcase's size...), given in <see cref="RuntimeOptions.Start"/> and read by scene builders and
/// components through <see cref="GameRuntime.StartOptions"/>:
/// <code>
/// // host
/// new GameRuntime(new RuntimeOptions { Start = [new RideOptions { Bike = 2 }] });
/// // scene builder
/// var ride = GameRuntime.Current.StartOptions.Get&lt;RideOptions&gt;();
/// </code>
/// An area's options class is a plain class with init properties and defaults meaning "not asked for"; a new
/// option is a new property there plus the line in the host that sets it. Nothing here is mutable class-level
/// state, so each engine (each test) sees only what it was started with.
/// </summary>
public sealed class StartOptions
{
    private readonly object[] _items;

    public StartOptions(IEnumerable<object>? items = null)
    {
        _items = items?.ToArray() ?? [];
        var seen = new HashSet<Type>();
        foreach (var item in _items)
        {
            ArgumentNullException.ThrowIfNull(item, nameof(items));
            if (!seen.Add(item.GetType())) throw new ArgumentException($"Two start options of type {item.GetType().Name}.", nameof(items));
        }
    }

    /// <summary>The options of type <typeparamref name="T"/> the host gave, or a default one when it gave none.</summary>
    public T Get<T>() where T : class, new()
    {
        foreach (var item in _items)
            if (item is T t) return t;
        return new T();
    }

    /// <summary>The options of type <typeparamref name="T"/> the host gave, or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var item in _items)
            if (item is T t) return t;
        return null;
    }
}
