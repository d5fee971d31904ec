using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A tab's badge: a count shown in a bubble while it is above zero.</summary>
public class Notification : Behaviour
{
    public Text nbTxt = null!;
    public int nb;

    public void Add(int val)
    {
        nb += val;
        Write();
        if (nb > 0) View.SetActive(true);
    }

    public void Remove(int val)
    {
        nb -= val;
        Write();
        if (nb <= 0) View.SetActive(false);
    }

    public void Clear()
    {
        nb = 0;
        View.SetActive(false);
    }

    void Write() { if (nbTxt != null) nbTxt.Content = nb.ToString(CultureInfo.InvariantCulture); }
}
