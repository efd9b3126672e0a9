// The backend is the one place that talks to raylib: its functions are imported once here.
global using static Raylib_cs.Raylib;
