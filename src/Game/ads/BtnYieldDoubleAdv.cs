namespace Fernhollow.Ads;

/// <summary>The offer of double yield for a rewarded ad.</summary>
public sealed class BtnYieldDoubleAdv : BoostOfferTip
{
    protected override int TextId => 3600;

    protected override float EnglishFontSize => 42f;

    protected override void HandOver(MsgPopUpPanel stack) => stack.AddGlobalTime();
}
