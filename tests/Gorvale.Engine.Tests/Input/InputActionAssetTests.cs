/*
 * Checks how an input action asset is parsed, searched, copied and disposed. Tests load JSON
 * through an InputRig, which gathers the warnings and plays the devices; actions must be enabled
 * before a Step can trigger them. Good input comes from the shared TestAssets.Drag text, while the
 * last test feeds in small broken assets and looks at the error.
 */
using Gorvale.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Tests.Input;

public class InputActionAssetTests
{
    [Fact]
    public void Actions_are_found_by_bare_name_map_path_or_id_and_missing_ones_say_which()
    {
        var asset = new InputRig().Load(TestAssets.Drag);

        Assert.Equal("Walk", asset.FindAction("Move")!.ActionMap.Name);
        Assert.Same(asset.FindAction("Move"), asset["Walk/Move"]);
        // An id works in place of a name, with or without braces around it.
        Assert.Same(asset["Start"], asset.FindAction("a2"));
        Assert.Same(asset["Pos"], asset.FindAction("{a1}"));
        // Move exists, but in the Walk map, so naming another map must not fall back to the bare
        // name.
        Assert.Null(asset.FindAction("Drag/Move"));
        Assert.Null(asset.FindAction("Nope"));
        // There are three ways to miss: FindAction gives null, the indexer throws
        // KeyNotFoundException with the name in its message, and throwIfNotFound asks for an
        // ArgumentException.
        Assert.Contains("Nope", Assert.Throws<KeyNotFoundException>(() => asset["Nope"]).Message);
        Assert.Throws<ArgumentException>(() => asset.FindAction("Nope", throwIfNotFound: true));
        Assert.Equal(16, asset.Bindings.Count());
        Assert.Equal(6, asset["Move"].Bindings.Count);

        // The search gives back the binding's index and, through the out argument, the action it
        // belongs to.
        Assert.Equal(1, asset.FindBinding(InputBinding.MaskByGroup("Touch"), out var action));
        Assert.Same(asset["Key"], action);
    }

    [Fact]
    public void An_unknown_path_is_warned_once_and_the_other_bindings_still_work()
    {
        var rig = new InputRig();
        var first = rig.Load(TestAssets.Drag);
        var second = rig.Load(TestAssets.Drag);
        first["Jump"].Enable();
        second["Jump"].Enable();
        // With this second round Jump has been enabled three times across two assets, yet the rig
        // must hold a single warning for the path.
        first["Jump"].Disable();
        first["Jump"].Enable();

        Assert.Single(rig.Warnings, w => w.Contains("<XRController>/trigger"));
        rig.Keys(Keys.Space).Step();
        Assert.True(first["Jump"].triggered && second["Jump"].triggered);
    }

    [Fact]
    public void Each_asset_is_its_own_copy()
    {
        var rig = new InputRig();
        var first = rig.Load(TestAssets.Drag);
        var second = rig.Load(TestAssets.Drag);
        first["Start"].Enable();
        rig.Left(true).Step();
        Assert.True(first["Start"].triggered);
        // The second asset sees the same mouse press, but its Start was never enabled; shared
        // state between the copies would show here.
        Assert.False(second["Start"].Enabled || second["Start"].triggered);

        // Disposing also disables the actions, and enabling one afterwards throws.
        first.Dispose();
        Assert.False(first["Start"].Enabled);
        Assert.Throws<ObjectDisposedException>(() => first["Start"].Enable());
    }

    /// <summary>
    /// Every row is a small asset with one fault, paired with a piece of the message it must cause.
    /// Maps, actions and bindings are counted from zero in the messages, so "map 0" is the first.
    /// The row with "isPartOfComposite" fails because no composite binding stands before the part.
    /// </summary>
    [Theory]
    [InlineData("{ \"maps\": [", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{ \"name\": \"A\" }", "missing \"maps\"")]
    [InlineData("{ \"maps\": {} }", "\"maps\" must be a list")]
    [InlineData("{ \"maps\": [ { \"actions\": [] } ] }", "map 0: missing \"name\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"X\", \"type\": \"Trigger\" } ] } ] }", "action 0 ('X'): unknown action type 'Trigger'")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"X\", \"interactions\": \"Hold\" } ] } ] }", "unknown interaction 'Hold'")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"X\", \"interactions\": \"Press(behavior=7)\" } ] } ] }", "behavior must be 0, 1 or 2")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"X\" }, { \"name\": \"X\" } ] } ] }", "'X' is used twice")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [], \"bindings\": [ { \"path\": \"<Mouse>/position\", \"action\": \"Y\" } ] } ] }", "binding 0: no action 'Y'")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"X\" } ], \"bindings\": [ { \"name\": \"up\", \"path\": \"<Keyboard>/w\", \"action\": \"X\", \"isPartOfComposite\": true } ] } ] }", "must follow its composite")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"X\", \"initialStateCheck\": \"yes\" } ] } ] }", "\"initialStateCheck\" must be true or false")]
    public void A_malformed_asset_gives_a_clear_error(string json, string expected)
    {
        // Assert.Throws wants exactly this type, so even text that is not JSON must surface as a
        // FormatException and not as the parser's own exception.
        var error = Assert.Throws<FormatException>(() => new InputRig().Load(json));
        Assert.Contains(expected, error.Message);
    }
}
