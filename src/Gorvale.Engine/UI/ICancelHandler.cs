namespace Gorvale.Engine.UI;

/// <summary>Takes Escape or the east button for the branch of the interface holding the focus (an open list).</summary>
public interface ICancelHandler
{
    /// <summary>True when the cancel was used.</summary>
    bool OnCancel();
}
