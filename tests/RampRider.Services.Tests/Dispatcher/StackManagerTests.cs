/*
 * Presses the back button through QuillonLibHandler_Quillon and checks which StackManager entry
 * answers. The constructor puts both components on one scene object and steps the world once, so a
 * test starts with them connected. Tests add CallMethod entries straight to pages, press back by
 * OnBackButton or the Escape key, and look at what ran or which native call was recorded.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class StackManagerTests : IDisposable
{
    private readonly ServicesWorld _world = new();
    private readonly QuillonLibHandler_Quillon _bridge;
    private readonly StackManager _stack;

    public StackManagerTests()
    {
        var services = new SceneObject("PluginManager");
        _bridge = services.AddComponent<QuillonLibHandler_Quillon>();
        _stack = services.AddComponent<StackManager>();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_stack_registers_itself_with_the_bridge()
    {
        Assert.Same(_stack, _bridge.StackManager);
        Assert.Empty(_stack.pages);
    }

    [Fact]
    public void Back_with_two_pages_open_runs_only_the_later_page_and_keeps_both_entries()
    {
        var closed = new List<string>();
        // No MethodType is set here, so the default kind has to be the one that runs fun without
        // an argument.
        var language = new CallMethod { fun = () => closed.Add("language") };
        var exit = new CallMethod { MethodType = MethodType.PARAMETERIZED, parameter = "exit", function = p => closed.Add(p) };
        _stack.pages.Add(language);
        _stack.pages.Add(exit);

        // Pressing back removes nothing from pages: both presses reach the last entry, which gives
        // "exit" twice and leaves the count at 2.
        _bridge.OnBackButton();
        _bridge.OnBackButton();

        Assert.Equal(new[] { "exit", "exit" }, closed);
        Assert.Equal(2, _stack.pages.Count);

        // The page closes itself: the stack shrinks, and the back button reaches the earlier page.
        _stack.Pop();
        _bridge.OnBackButton();
        Assert.Equal("language", closed[^1]);
        // While an entry is open, no press may fall through to the exit dialog that an empty stack
        // asks for.
        Assert.Empty(_world.Native.CallsOf("showAlertDialog"));
    }

    [Fact]
    public void The_escape_key_is_the_back_button()
    {
        int runs = 0;
        _stack.pages.Add(new CallMethod { fun = () => runs++ });
        // The key goes through the input state and the world's step, so this also covers the
        // polling that turns a key press into a back press.
        var input = RampRider.Engine.Input.InputState.For(_world.Runtime);
        input.SetKey(RampRider.Engine.Input.KeyCode.Escape, true);
        _world.Step(3); // held down: one press
        input.SetKey(RampRider.Engine.Input.KeyCode.Escape, false);
        _world.Step();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void An_object_entry_receives_a_fresh_object_named_BTN_BACK()
    {
        SceneObject? received = null;
        _stack.pages.Add(new CallMethod { MethodType = MethodType.OBJECTPARAM, functionObject = o => received = o });
        _bridge.OnBackButton();
        Assert.NotNull(received);
        Assert.Equal("BTN_BACK", received!.Name);
    }

    [Fact]
    public void Back_with_no_page_open_and_offline_asks_the_native_exit_dialog()
    {
        // With pages empty the press goes to the native side instead, and nativeDialogType records
        // which dialog was asked for.
        _bridge.OnBackButton();
        var call = Assert.Single(_world.Native.CallsOf("showAlertDialog"));
        Assert.Equal(false, call.Args[4]);
        Assert.Equal(NativeDialogType.EXITPAGE, _bridge.nativeDialogType);
    }
}
