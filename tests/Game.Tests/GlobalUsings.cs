global using Brakmoor.Platform;
global using Random = Brakmoor.Platform.Random;
