/*
 * Checks JSON-defined input actions by simulating presses of the back key. xUnit builds a new
 * instance for each test case, so a test starts with a freshly parsed asset and an empty journal.
 * The usual path is to subscribe handlers, enable some actions, call BackKey.Press(), which runs
 * the callbacks before it returns, and compare the journal, whose order is the evidence. BackKey
 * is static and finds enabled actions without being handed the asset, so whatever a test enables
 * must be disabled again before the next one runs.
 */
using Vell.Platform.Input;

namespace Vell.Platform.Tests.Input;

public sealed class InputActionTests : IDisposable
{
    /// <summary>
    /// Three actions in two maps share one key path, so a single press can reach them all and their
    /// relative order becomes visible. The Game map also leaves out fields that the Menu map spells
    /// out, such as "processors" and the binding name, so loading has to cope with their absence.
    /// </summary>
    const string Definition = """
    {
      "name": "Controls",
      "maps": [
        {
          "name": "Menu", "id": "m-1",
          "actions": [
            { "name": "First", "type": "Button", "id": "a-1", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "Second", "type": "Button", "id": "a-2", "expectedControlType": "Button", "processors": "", "interactions": "" }
          ],
          "bindings": [
            { "name": "", "id": "b-1", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "General", "action": "First" },
            { "name": "", "id": "b-2", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "General", "action": "Second" }
          ]
        },
        {
          "name": "Game", "id": "m-2",
          "actions": [ { "name": "Quit", "type": "Button", "id": "a-3", "expectedControlType": "Button" } ],
          "bindings": [ { "id": "b-3", "path": "<Keyboard>/escape", "interactions": "Press", "groups": "General", "action": "Quit" } ]
        }
      ],
      "controlSchemes": [ { "name": "General", "bindingGroup": "General", "devices": [] } ]
    }
    """;

    readonly InputActionAsset asset = InputActionAsset.FromJson(Definition);
    readonly List<string> journal = new();

    /// <summary>
    /// Enabled actions stay reachable through the static BackKey after the test ends; disabling the
    /// asset keeps a later test's press from running these handlers.
    /// </summary>
    public void Dispose() => asset.Disable();

    /// <summary>
    /// Looked up again by name on each use. The indexers throw KeyNotFoundException for a missing
    /// map or action, so a typo here fails loudly instead of yielding null.
    /// </summary>
    InputAction First => asset["Menu"]["First"];
    InputAction Second => asset["Menu"]["Second"];
    InputAction Quit => asset["Game"]["Quit"];

    /// <summary>
    /// The tag tells apart two handlers on the same action, and the phase and name come from the
    /// callback context. A handler tagged "f" on First writes "f:Performed:First".
    /// </summary>
    void Record(InputAction action, string tag) =>
        action.performed += ctx => journal.Add($"{tag}:{ctx.phase}:{ctx.action.name}");

    [Fact]
    public void DefinitionTextGivesMapsActionsBindingsAndSchemesAllStartingDisabled()
    {
        Assert.Equal("Controls", asset.name);
        Assert.Equal(new[] { "Menu", "Game" }, asset.actionMaps.Select(m => m.name));
        Assert.Equal(new[] { "First", "Second" }, asset["Menu"].actions.Select(a => a.name));
        // Both Menu bindings have the same path, so finding just b-1 here shows that bindings are
        // attached by their "action" name. Assert.Single also returns the one element it found.
        var binding = Assert.Single(First.bindings);
        Assert.Equal(("<Keyboard>/escape", "Press", "General", "b-1"), (binding.path, binding.interactions, binding.groups, binding.id));
        Assert.Equal((InputActionType.Button, "Button", "a-1"), (First.type, First.expectedControlType, First.id));
        // The parsed devices are swapped for an empty literal so that the comparison turns on the
        // name and binding group, not on which collection instance the parser created.
        Assert.Equal(new InputControlScheme("General", "General", []), asset.controlSchemes.Single() with { devices = [] });
        Assert.False(asset.enabled);
        Assert.All(asset.actionMaps.SelectMany(m => m.actions), a => Assert.Equal(InputActionPhase.Disabled, a.phase));
        // FindAction takes either a "Map/Action" path or a bare action name, and the bare form
        // ignores case. A miss gives null, as with "Menu/Quit" below, where the action exists but
        // in the other map.
        Assert.Same(Quit, asset.FindAction("Game/Quit"));
        Assert.Same(Second, asset.FindAction("second"));
        Assert.Null(asset.FindAction("Menu/Quit"));
    }

    /// <summary>
    /// Each text is well-formed JSON, so the refusal comes from checking the content: a binding to
    /// an undeclared action, an empty map name, an unknown type and an empty path. The expected
    /// fragment makes sure that the intended rule fired and not another one.
    /// </summary>
    [Theory]
    [InlineData("""{ "maps": [ { "name": "M", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Keyboard>/escape", "action": "B" } ] } ] }""", "unknown action 'B'")]
    [InlineData("""{ "maps": [ { "name": "", "actions": [] } ] }""", "empty map name")]
    [InlineData("""{ "maps": [ { "name": "M", "actions": [ { "name": "A", "type": "Stick" } ] } ] }""", "Unknown input action type 'Stick'")]
    [InlineData("""{ "maps": [ { "name": "M", "actions": [ { "name": "A" } ], "bindings": [ { "path": "", "action": "A" } ] } ] }""", "empty binding path")]
    public void BrokenDefinitionsAreRefusedWithTheirReason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void APressPerformsEveryEnabledActionInMapThenActionOrderAndCallbacksInSubscriptionOrder()
    {
        // Subscribing in the order q, s1, f, s2 and enabling in the order Quit, Second, First both
        // differ from the definition. The expected f, s1, s2, q can therefore come only from map
        // and action order, with subscription order deciding between the two handlers of Second.
        Record(Quit, "q");
        Record(Second, "s1");
        Record(First, "f");
        Record(Second, "s2");
        Quit.Enable();
        Second.Enable();
        First.Enable();

        BackKey.Press();

        Assert.Equal(new[] { "f:Performed:First", "s1:Performed:Second", "s2:Performed:Second", "q:Performed:Quit" }, journal);
    }

    [Fact]
    public void DisabledActionsAndMapsStaySilentAndEnabledStateIsReported()
    {
        Record(First, "f");
        Record(Second, "s");
        asset["Menu"].Enable();
        Assert.True(asset["Menu"].enabled);
        Assert.False(asset["Game"].enabled);

        First.Disable();
        // A map counts as enabled while at least one of its actions is: Second is still on,
        // although First was just switched off.
        Assert.True(asset["Menu"].enabled);
        Assert.Equal(InputActionPhase.Waiting, Second.phase);
        BackKey.Press();
        Assert.Equal(new[] { "s:Performed:Second" }, journal);

        asset.Disable();
        Assert.False(asset.enabled);
        BackKey.Press();
        // The journal keeps its single entry from the earlier press, so the press after
        // asset.Disable() reached nobody.
        Assert.Single(journal);
    }

    [Fact]
    public void AHandlerThatHandsTheKeyOnDoesNotFireTheNextOwnerOnTheSamePress()
    {
        // The popup pattern: closing disables its own action and enables its parent's.
        First.performed += _ => { journal.Add("close popup"); First.Disable(); Quit.Enable(); };
        Record(Quit, "quit");
        First.Enable();

        // Quit comes after First in definition order, so it would fire on this press if enabled
        // actions were looked up while callbacks run. The press must settle its candidates before
        // the first callback.
        BackKey.Press();
        Assert.Equal(new[] { "close popup" }, journal);

        // Now First is disabled and Quit was enabled before the press began, so only Quit answers.
        BackKey.Press();
        Assert.Equal(new[] { "close popup", "quit:Performed:Quit" }, journal);
    }

    [Fact]
    public void AnActionDisabledByAnEarlierCallbackOfTheSamePressDoesNotFire()
    {
        First.performed += _ => { journal.Add("first"); Quit.Disable(); };
        Record(Quit, "quit");
        First.Enable();
        Quit.Enable();

        // Quit is enabled when the press begins but off by the time its turn comes. An action must
        // therefore be enabled both at the start of the press and at the moment it would fire.
        BackKey.Press();

        Assert.Equal(new[] { "first" }, journal);
    }

    [Fact]
    public void SubscribingTwiceRunsTwiceAndUnsubscribingRemovesOneOccurrence()
    {
        int calls = 0;
        // A named local function is needed here: converting it to a delegate again gives an equal
        // delegate, so the later -= finds a match. Two calls on the first press plus one after the
        // removal make three.
        void Handler(InputAction.CallbackContext ctx) => calls++;
        First.performed += Handler;
        First.performed += Handler;
        First.Enable();

        BackKey.Press();
        Assert.Equal(2, calls);

        First.performed -= Handler;
        BackKey.Press();
        Assert.Equal(3, calls);
        Assert.Equal(1, First.performedSubscriberCount);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        var errors = new List<string>();
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string text)
        {
            // Only errors are kept, so log lines of other levels cannot satisfy the assertion.
            if (level == Microsoft.Extensions.Logging.LogLevel.Error) errors.Add(text);
        }
        Debug.LineLogged += Watch;
        try
        {
            // The throwing handler is subscribed first, so both the next handler of the same
            // action and the action in the next map would be lost if the exception escaped.
            First.performed += _ => throw new InvalidOperationException("handler broke");
            Record(First, "after");
            Record(Quit, "quit");
            First.Enable();
            Quit.Enable();

            BackKey.Press();

            Assert.Equal(new[] { "after:Performed:First", "quit:Performed:Quit" }, journal);
            Assert.Contains(errors, e => e.Contains("handler broke"));
        }
        finally
        {
            // LineLogged is a static event, so a handler left attached would go on collecting
            // lines from later tests.
            Debug.LineLogged -= Watch;
        }
    }

    [Fact]
    public void TheBackKeyEventFollowsTheActions()
    {
        Record(First, "action");
        First.Enable();
        // Named so that the same handler can be removed from the static BackKey.pressed event in
        // the finally block, even if the press throws.
        void OnPressed() => journal.Add("event");
        BackKey.pressed += OnPressed;
        try
        {
            BackKey.Press();
        }
        finally
        {
            BackKey.pressed -= OnPressed;
        }
        Assert.Equal(new[] { "action:Performed:First", "event" }, journal);
    }

    /// <summary>
    /// Empty interactions behave like a plain press, and letter case in the path does not matter.
    /// "Press(behavior=0)" fires on the press while "Press(behavior=1)" does not, so the parameter
    /// is really read.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/escape", "Press", true)]
    [InlineData("<Keyboard>/escape", "", true)]
    [InlineData("<keyboard>/Escape", "Press(behavior=0)", true)]
    [InlineData("<Keyboard>/escape", "Press(behavior=1)", false)]
    [InlineData("<Keyboard>/enter", "Press", false)]
    public void OnlyBindingsToTheBackKeyThatFireOnThePressArePerformed(string path, string interactions, bool fires)
    {
        // This map is built in code and is not part of the asset, so Dispose does not reach it;
        // the finally block has to disable the action itself.
        var map = new InputActionMap("Solo");
        var action = map.AddAction(new InputAction("Act", binding: path, interactions: interactions));
        int calls = 0;
        action.performed += _ => calls++;
        action.Enable();
        try
        {
            BackKey.Press();
        }
        finally
        {
            action.Disable();
        }
        Assert.Equal(fires ? 1 : 0, calls);
    }

    [Fact]
    public void MapsAndActionsAreFoundByNameAndMissingOnesAreNamedInTheError()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => asset["Menu"]["Nope"]);
        Assert.Contains("'Nope'", e.Message);
        Assert.Throws<KeyNotFoundException>(() => asset["Nope"]);
        // Action names are unique within a map: First was already loaded from the definition, so
        // adding another is refused.
        Assert.Throws<InvalidOperationException>(() => asset["Menu"].AddAction(new InputAction("First")));
    }
}
