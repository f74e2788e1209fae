namespace VornBlast.Game;

public partial class MainController
{
    /// <summary>The shooter fired. The combo bookkeeping is the level flow's, in <see cref="OnCannonShot"/>.</summary>
    public void OnCannonShoot() => OnCannonShot();

    /// <summary>Level flow: the combo counter's reaction to a shot.</summary>
    partial void OnCannonShot();
}
