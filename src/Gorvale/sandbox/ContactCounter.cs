/*
 * Tallies collision and trigger entries and redraws the label after each one; the same totals
 * reach the run report through an event subscription held from Start to OnDestroy.
 */
using Gorvale.Engine.Physics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Sandbox;

/// <summary>Counts the contacts and trigger entries of its object and shows them on a text.</summary>
public sealed class ContactCounter : Component, ICollisionHandler, ITriggerHandler
{
    [Setting] public TextRenderer? label { get; set; }

    public int Contacts { get; private set; }

    public int TriggerEntries { get; private set; }

    protected override void Start()
    {
        // The report reads the counts when it is written, not on every contact.
        var report = World.GetService<RunReport>();
        if (report != null) report.Collecting += FillReport;
        Refresh();
    }

    /// <summary>
    /// Unsubscribes so that a report outliving this component neither calls into it nor keeps it
    /// referenced; removing a handler that was never added does nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        var report = World.GetService<RunReport>();
        if (report != null) report.Collecting -= FillReport;
    }

    private void FillReport(RunReport report)
    {
        report.Set("contacts", Contacts);
        report.Set("triggerEntries", TriggerEntries);
    }

    public void OnCollisionEnter(Collision collision) { Contacts++; Refresh(); }

    public void OnCollisionExit(Collision collision) { }

    public void OnTriggerEnter(Collider other) { TriggerEntries++; Refresh(); }

    public void OnTriggerExit(Collider other) { }

    private void Refresh()
    {
        // Without a label the counts still advance and are still reported.
        if (label == null) return;
        // The text buffer is reused, so without Clear each refresh would append to the previous
        // line.
        label.Text.Clear().Append("Contacts: ").Append(Contacts).Append("   Bucket entries: ").Append(TriggerEntries);
    }
}
