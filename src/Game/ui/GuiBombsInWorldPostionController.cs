namespace Prismfall.UI;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class GuiBombsInWorldPostionController;
