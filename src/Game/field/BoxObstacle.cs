namespace Prismfall.Field;

// A stand-in until its subsystem replaces it: the template component with the fields the content factory picks
// templates by and the set-up calls it makes.

public class BoxObstacle : Obstacle;
