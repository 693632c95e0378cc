/*
 * Converts a stored Vector2 to the type the caller asks for, matching typeof(T) against four
 * supported types and reinterpreting a local through Unsafe.As, so nothing is boxed. The control
 * kind decides which reads are legal: both vector types need a Vector2 control, float needs any
 * other kind, and bool takes every kind. An illegal pairing throws the exception built by
 * Mismatch.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Input;

/// <summary>Typed reads of a stored value without boxing.</summary>
internal static class InputValue
{
    public static T Read<T>(Vector2 value, InputControlKind kind, string actionName)
        where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            if (kind != InputControlKind.Vector2)
            {
                throw Mismatch<T>(kind, actionName);
            }
            return Unsafe.As<Vector2, T>(ref value);
        }
        if (typeof(T) == typeof(Vector3))
        {
            if (kind != InputControlKind.Vector2)
            {
                throw Mismatch<T>(kind, actionName);
            }
            var v3 = new Vector3(value, 0f);
            return Unsafe.As<Vector3, T>(ref v3);
        }
        if (typeof(T) == typeof(float))
        {
            if (kind == InputControlKind.Vector2)
            {
                throw Mismatch<T>(kind, actionName);
            }
            // One-dimensional kinds are read from X alone; Y is ignored.
            var f = value.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(bool))
        {
            // The comparison is inclusive, so an actuation exactly at PressPoint reads as true.
            var pressed = InputControl.ActuationOf(value, kind) >= InputControl.PressPoint;
            return Unsafe.As<bool, T>(ref pressed);
        }
        throw new NotSupportedException("Input values read as Vector2, Vector3, float or bool, not " + typeof(T).Name + ".");
    }

    private static InvalidOperationException Mismatch<T>(InputControlKind kind, string actionName) =>
        new("Action '" + actionName + "' gives a " + kind + " value, which cannot be read as " + typeof(T).Name + ".");
}
