/*
 * Copies the running total of a DistanceTraved into the Text3D found at start on the same object;
 * if either is absent, Update does nothing.
 */
using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>Shows the distance travelled in whole units in its object's 3D text.</summary>
public class DistanceUpdater : Behaviour
{
    public DistanceTraved? distanceScript;

    private float distance;
    private Text3D? label;
    /// <summary>
    /// Differs from any ordinary distance, so the first update writes the text even when the total
    /// is still 0.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Start()
    {
        label = GetComponent<Text3D>();
        if (label == null)
        {
            Log.Warning("DistanceUpdater--> Start: " + Name + " has no 3D text");
        }
        if (distanceScript == null)
        {
            Log.Warning("DistanceUpdater--> Start: distanceScript is not set on " + Name);
        }
    }

    protected override void Update()
    {
        if (distanceScript == null || label == null)
        {
            return;
        }
        distance = distanceScript.distanceCovered;
        // The cast drops the fraction: 12.9 shows as 12 until the total reaches 13.
        int whole = (int)distance;
        // A new text only when the whole number changes.
        if (whole != shown)
        {
            shown = whole;
            label.Text = whole.ToString(CultureInfo.CurrentCulture);
        }
    }
}
