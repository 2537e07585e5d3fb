using System.Globalization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;

namespace Quellmarch.TestSupport.Diagnostics;

/// <summary>
/// Test-only: a button's click target that counts clicks, shows "Clicked N" on its label and logs the same,
/// so an end-to-end test can see a click land both on screen and in the log.
/// </summary>
public sealed class LabelClickCounter : Component
{
    public Label? label;

    private int clicks;

    public void Count()
    {
        clicks++;
        string shown = "Clicked " + clicks.ToString(CultureInfo.InvariantCulture);
        if (label is not null)
        {
            label.text = shown;
        }

        Log.Info("label click counter: " + shown);
    }
}
