namespace Fernhollow.Ads;

/// <summary>The offer of double worker speed for a rewarded ad.</summary>
public sealed class BtnWorkerSpeedDoubleAdv : BoostOfferTip
{
    protected override int TextId => 3500;

    protected override float EnglishFontSize => 34f;

    protected override void HandOver(MsgPopUpPanel stack) => stack.AddSpeedTime();
}
