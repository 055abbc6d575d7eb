global using Random = Brakmoor.Platform.Random;
