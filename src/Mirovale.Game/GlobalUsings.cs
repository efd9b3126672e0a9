// The game draws from the world's seeded random source, never System.Random.
global using Random = Mirovale.Engine.Random;
