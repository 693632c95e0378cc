/*
 * Gives InputAction one uniform value per input, whether it comes from a plain control or from
 * several controls combined by direction. Single wraps one control and Composed wraps one array of
 * controls per direction, so exactly one of Control and Parts is set, and Read and ActiveControl
 * branch on that. Both look at the controls afresh on each call. LastValue and LastPressed are
 * kept here for InputAction, which compares them with the next reading.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Input;

/// <summary>One resolved input of an action: a single control, or a composite of directional parts.</summary>
internal sealed class ActionSource
{
    private ActionSource(int bindingIndex, InputControl? control, CompositeKind composite, InputControl[][]? parts, bool normalize)
    {
        BindingIndex = bindingIndex;
        Control = control;
        Composite = composite;
        Parts = parts;
        Normalize = normalize;
        Kind = control?.Kind ?? (composite == CompositeKind.Axis1D ? InputControlKind.Axis : InputControlKind.Vector2);
    }

    internal enum CompositeKind
    {
        None,
        Vector2D,
        Axis1D,
    }

    /// <summary>
    /// For a composite this is the index of its head binding, not of a part.
    /// </summary>
    public int BindingIndex { get; }

    public InputControl? Control { get; }

    public CompositeKind Composite { get; }

    /// <summary>Composite parts: up, down, left, right for two axes; negative, positive for one.</summary>
    public InputControl[][]? Parts { get; }

    public bool Normalize { get; }

    public InputControlKind Kind { get; }

    /// <summary>Last value seen by the action (pass-through bookkeeping).</summary>
    public Vector2 LastValue { get; set; }

    public bool LastPressed { get; set; }

    public static ActionSource Single(int bindingIndex, InputControl control) =>
        new(bindingIndex, control, CompositeKind.None, null, false);

    public static ActionSource Composed(int bindingIndex, CompositeKind kind, InputControl[][] parts, bool normalize) =>
        new(bindingIndex, null, kind, parts, normalize);

    public Vector2 Read()
    {
        if (Control != null)
        {
            return Control.Value;
        }
        var parts = Parts!;
        if (Composite == CompositeKind.Axis1D)
        {
            // Opposite parts cancel out: both fully held give 1 - 1 = 0, and negative alone gives
            // -1.
            return new Vector2(Strongest(parts[1]) - Strongest(parts[0]), 0f);
        }
        // The indices rely on the order up 0, down 1, left 2, right 3 that
        // InputAction.ResolveComposite builds.
        var value = new Vector2(Strongest(parts[3]) - Strongest(parts[2]), Strongest(parts[0]) - Strongest(parts[1]));
        // Only values longer than 1 are scaled: (1, 1) becomes about (0.71, 0.71), while (0.5, 0)
        // keeps its partial strength.
        if (Normalize && value.LengthSquared() > 1f)
        {
            value.Normalize();
        }
        return value;
    }

    /// <summary>The control that drives this source now: the control itself, or the most actuated part.</summary>
    public InputControl? ActiveControl()
    {
        if (Control != null)
        {
            return Control;
        }
        InputControl? best = null;
        var bestActuation = 0f;
        foreach (var part in Parts!)
        {
            foreach (var control in part)
            {
                // The strict comparison lets the earliest control win a tie and leaves null when
                // nothing is actuated.
                if (control.Actuation > bestActuation)
                {
                    best = control;
                    bestActuation = control.Actuation;
                }
            }
        }
        return best;
    }

    private static float Strongest(InputControl[] controls)
    {
        // Starting from 0 makes a part without controls read as being at rest.
        var strongest = 0f;
        foreach (var control in controls)
        {
            strongest = MathF.Max(strongest, control.Actuation);
        }
        return strongest;
    }
}
