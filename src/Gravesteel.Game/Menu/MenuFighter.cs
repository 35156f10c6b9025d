using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Data;

namespace Gravesteel.Game.Menu;

/// <summary>
/// Dresses the fighter standing behind the menu in the stored choice. It sits in the menu's main layer, so it
/// looks again each time that layer comes back (after customization, where the choice is made).
/// </summary>
public sealed class MenuFighter : Script
{
    /// <summary>One look per customization entry, in entry order; each dresses the fighter when shown.</summary>
    public SceneObject[] looks = [];

    protected override void OnShown()
    {
        if (looks.Length == 0)
        {
            return;
        }

        var index = Store.GetInt(SaveKeys.SelectedPlayer);
        if (index < 0 || index >= looks.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "MenuFighter: stored fighter {0} does not exist (there are {1}); showing fighter 0.", index, looks.Length));
            index = 0;
        }

        for (var i = 0; i < looks.Length; i++)
        {
            looks[i]?.SetActive(false);
        }

        looks[index]?.SetActive(true);
    }
}
