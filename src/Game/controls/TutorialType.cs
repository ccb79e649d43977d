namespace Prismfall.Controls;

/// <summary>The tutorial kinds; 6 to 8 are templates made of the other kinds.</summary>
public enum TutorialType
{
    None = 0,
    SimpleShot = 1,
    TrioBomb = 2,
    VioletBomb = 3,
    BlueBomb = 4,
    Hint = 5,
    TutorStatic = 6,
    TutorBuster = 7,
    TutorSticky = 8,
}
