namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the template component with the fields the content factory picks
// templates by and the set-up calls it makes.

public class ChooseBombBeforeMatchElement : Behaviour
{
    public BombType bombType;

    public BombType BombType => bombType;
}
