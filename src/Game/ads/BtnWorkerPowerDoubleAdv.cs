namespace Fernhollow.Ads;

/// <summary>The offer of double worker power for a rewarded ad.</summary>
public sealed class BtnWorkerPowerDoubleAdv : BoostOfferTip
{
    protected override int TextId => 3400;

    protected override float EnglishFontSize => 34f;

    protected override void HandOver(MsgPopUpPanel stack) => stack.AddPowerTime();
}
