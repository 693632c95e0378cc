/*
 * Freezes the value and its kind when InputAction.Fire builds the context, so ReadValue and
 * ReadValueAsButton keep answering for that moment even if the action has since moved on. Only
 * Action leads back to the live state.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Input;

public sealed partial class InputAction
{
    /// <summary>What a phase callback receives: the action, the phase, the control and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 _value;
        private readonly InputControlKind _kind;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputControl? control, Vector2 value, InputControlKind kind)
        {
            Action = action;
            Phase = phase;
            Control = control;
            _value = value;
            _kind = kind;
        }

        public InputAction Action { get; }

        public InputActionPhase Phase { get; }

        public InputControl? Control { get; }

        public bool Started => Phase == InputActionPhase.Started;

        public bool Performed => Phase == InputActionPhase.Performed;

        public bool Canceled => Phase == InputActionPhase.Canceled;

        public T ReadValue<T>()
            where T : struct => InputValue.Read<T>(_value, _kind, Action.Name);

        /// <summary>
        /// Uses the same threshold as InputAction's own press detection, so a partly actuated
        /// control counts as pressed in both or in neither.
        /// </summary>
        public bool ReadValueAsButton() => InputControl.ActuationOf(_value, _kind) >= InputControl.PressPoint;
    }
}
