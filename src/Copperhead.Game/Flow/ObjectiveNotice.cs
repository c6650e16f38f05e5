using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// What the player is told about the objective on the same object: the banner when it is done ("Watchtower
/// reached") and, for a block-delivery objective, the banner for each block delivered ("Ice {0} of {1}":
/// {0} the blocks delivered, {1} all of them). The marker points at <see cref="markerTarget"/> when set,
/// else at the objective itself.
/// </summary>
public class ObjectiveNotice : Behaviour
{
    public string doneText = "";
    public string progressText = "";
    public Transform? markerTarget;

    /// <summary>The progress banner for <paramref name="delivered"/> of <paramref name="total"/> blocks.</summary>
    public string Progress(int delivered, int total) =>
        (progressText ?? "").Replace("{0}", delivered.ToString(System.Globalization.CultureInfo.CurrentCulture), StringComparison.Ordinal)
            .Replace("{1}", total.ToString(System.Globalization.CultureInfo.CurrentCulture), StringComparison.Ordinal);
}
