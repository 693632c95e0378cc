/*
 * Holds an input action asset as a JSON constant, so that a test can parse it without a file on
 * disk. The Drag map binds its position and press actions to both the mouse and touch 0, and the
 * Walk map adds a composite built from keys.
 */
namespace Gorvale.Engine.Tests.Input;

/// <summary>
/// The entries differ in form on purpose of coverage: ids are bare, braced or absent, groups may
/// start with a semicolon or be missing, and interactions may be empty, filled or left out. Start
/// and End share the same two paths and differ only in their interaction, so one button serves two
/// actions. In the WASD composite the part "up" has two keys and the others have one. Making the
/// entries uniform would drop these forms from what a parser is given.
/// </summary>
internal static class TestAssets
{
    /// <summary>Two maps: a drag map shaped like the game's, and a movement map with a composite.</summary>
    public const string Drag = """
        {
          "name": "Test",
          "maps": [
            {
              "name": "Drag", "id": "11111111-0000-0000-0000-000000000001",
              "actions": [
                { "name": "Pos", "type": "PassThrough", "id": "a1", "expectedControlType": "Vector2", "interactions": "" },
                { "name": "Start", "type": "Button", "id": "{a2}", "expectedControlType": "Button", "interactions": "Press" },
                { "name": "End", "type": "Button", "id": "a3", "expectedControlType": "Button", "interactions": "Press(behavior=1)" },
                { "name": "Key", "type": "PassThrough", "id": "a4", "expectedControlType": "", "interactions": "Press" }
              ],
              "bindings": [
                { "path": "<Mouse>/position", "action": "Pos" },
                { "path": "<Touchscreen>/touch0/position", "action": "Pos" },
                { "path": "<Mouse>/leftButton", "action": "Start" },
                { "path": "<Touchscreen>/touch0/press", "action": "Start" },
                { "path": "<Mouse>/leftButton", "action": "End" },
                { "path": "<Touchscreen>/touch0/press", "action": "End" },
                { "path": "<Keyboard>/r", "action": "Key", "groups": ";Keyboard&Mouse" },
                { "path": "<Touchscreen>/touch1/press", "action": "Key", "groups": "Touch" }
              ]
            },
            {
              "name": "Walk",
              "actions": [
                { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true },
                { "name": "Jump", "type": "Button", "expectedControlType": "Button" }
              ],
              "bindings": [
                { "name": "WASD", "path": "2DVector", "action": "Move", "isComposite": true },
                { "name": "up", "path": "<Keyboard>/w", "action": "Move", "isPartOfComposite": true },
                { "name": "up", "path": "<Keyboard>/upArrow", "action": "Move", "isPartOfComposite": true },
                { "name": "down", "path": "<Keyboard>/s", "action": "Move", "isPartOfComposite": true },
                { "name": "left", "path": "<Keyboard>/a", "action": "Move", "isPartOfComposite": true },
                { "name": "right", "path": "<Keyboard>/d", "action": "Move", "isPartOfComposite": true },
                { "path": "<XRController>/trigger", "action": "Jump" },
                { "path": "<Keyboard>/space", "action": "Jump" }
              ]
            }
          ],
          "controlSchemes": []
        }
        """;
}
