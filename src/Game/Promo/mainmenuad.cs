using Glimvector.Engine;

namespace Glimvector.Game.Promo;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>A menu screen's ad controls: each asks the facade for one interstitial and does nothing else.</summary>
public class mainmenuad : Behaviour
{
    public void Vendorcall() => Allads.instance?.VendorIntAd();

    public void ADmobCall() => Allads.instance?.AdmobInt();

    public void FbIntcall() => Allads.instance?.FbIntAd();
}
