namespace VornBlast.Game.Chain;

public partial class MainController
{
    /// <summary>The shooter fired. The combo bookkeeping is the level flow's, in <see cref="OnCannonShot"/>.</summary>
    public void OnCannonShoot() => OnCannonShot();
}
