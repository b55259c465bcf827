// Each test builds its own world, whose services, events and log capture are its own: tests run side by side.
