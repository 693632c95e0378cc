namespace Gorvale.Poops;

/// <summary>The slick poop: base behaviour throughout; its template settings make it skid and spring.</summary>
public class Slipper : Poo
{
    public Slipper()
    {
        canFling = true;
        usingPower = true;
    }
}
